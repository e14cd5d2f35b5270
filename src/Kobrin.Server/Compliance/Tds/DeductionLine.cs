namespace Kobrin.Server.Compliance.Tds;

/// <summary>One deduction of a certificate, in paise.</summary>
public sealed record DeductionLine(string TransactionId, long DeductedAt, long NetWinningsPaise, long TdsPaise);
