namespace Kobrin.Server.Wallet;

/// <summary>Registers the ledger.</summary>
public static class WalletSetup
{
    public static WebApplicationBuilder AddWallet(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<WalletLedger>();
        return builder;
    }
}
