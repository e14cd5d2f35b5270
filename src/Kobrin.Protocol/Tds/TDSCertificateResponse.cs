namespace Kobrin.Protocol.Tds;

/// <summary>Reply "tdsCertificateList": the certificates by financial year and quarter.</summary>
public sealed class TDSCertificateResponse : IServerResponse
{
    public string? type;
    public List<FinancialYearData>? data;
}
