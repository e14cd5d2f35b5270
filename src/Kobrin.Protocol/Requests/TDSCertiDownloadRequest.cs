namespace Kobrin.Protocol.Requests;

/// <summary>Body of POST "user/tds/certificate/download".</summary>
public sealed class TDSCertiDownloadRequest
{
    public string? financial_year;
    public string? quarter;
}
