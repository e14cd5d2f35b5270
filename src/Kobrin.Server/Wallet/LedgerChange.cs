namespace Kobrin.Server.Wallet;

/// <summary>
/// One change of a balance: a credit (positive) or a debit (negative) in ledger units, with the reason it is
/// booked under and a key that makes it happen at most once.
/// </summary>
public sealed record LedgerChange(long UserId, string Currency, long Amount, string Reason, string IdempotencyKey, string? Reference = null);
