namespace Kobrin.Protocol.Wallet;

/// <summary>Reply "transactionHistory": one page of the player's cash and gem movements, newest first.</summary>
public sealed class TransactionHistroyResponse : IServerResponse
{
    public string? type;
    public TransactionHistroyResponseData? data;
}
