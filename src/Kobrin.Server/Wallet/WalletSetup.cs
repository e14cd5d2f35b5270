namespace Kobrin.Server.Wallet;

/// <summary>Registers the ledger, and checks it at the start of a development server.</summary>
public static class WalletSetup
{
    public static WebApplicationBuilder AddWallet(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<WalletLedger>();
        builder.Services.AddSingleton<LedgerInvariants>();
        return builder;
    }

    /// <summary>In Development, logs every violation of <see cref="LedgerInvariants"/> as an error; the server still starts.</summary>
    public static async Task CheckLedgerInDevelopmentAsync(this WebApplication app)
    {
        if (!app.Environment.IsDevelopment())
            return;
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(LedgerInvariants));
        foreach (var violation in await app.Services.GetRequiredService<LedgerInvariants>().ViolationsAsync())
            log.LogError("Ledger invariant broken: {Violation}", violation);
    }
}
