namespace Kobrin.Protocol.Tds;

/// <summary>Reply "tdsCertificateDownload": a short-lived link to the quarter's certificate.</summary>
public sealed class TDSCertiDownloadURLResponse : IServerResponse
{
    public string? type;
    public TDSCertiData? data;
}
