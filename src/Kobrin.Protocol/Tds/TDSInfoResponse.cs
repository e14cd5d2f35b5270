namespace Kobrin.Protocol.Tds;

/// <summary>Reply "tdsInfo": this financial year's TDS.</summary>
public sealed class TDSInfoResponse : IServerResponse
{
    public string? type;
    public TDSInfoData? data;
}
