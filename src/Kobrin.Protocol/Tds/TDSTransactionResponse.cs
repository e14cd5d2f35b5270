namespace Kobrin.Protocol.Tds;

/// <summary>Reply "tdsTransactionHistory": one page of a quarter's deductions.</summary>
public sealed class TDSTransactionResponse : IServerResponse
{
    public string? type;
    public TDSTransData? data;
}
