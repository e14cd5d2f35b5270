namespace Kobrin.Server.Compliance.Tds;

/// <summary>What one quarter's certificate shows; amounts in paise, times Unix milliseconds.</summary>
public sealed record CertificateDetails(
    string DeductorName, string DeductorTan, string DeductorAddress, string PlayerName, string MaskedPan,
    int Year, int Quarter, IReadOnlyList<DeductionLine> Deductions, long IssuedAt);
