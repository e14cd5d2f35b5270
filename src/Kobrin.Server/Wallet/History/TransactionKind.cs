namespace Kobrin.Server.Wallet.History;

/// <summary>
/// How one ledger reason reads in the transaction history: the "reference_type" the client shows and filters
/// by, whether the row is a withdrawal's ("payout" part) or a balance movement ("wallet" part), and its status:
/// fixed, or null for the withdrawal's own, as the payment partner moves it.
/// </summary>
public sealed record TransactionKind(string ReferenceType, bool IsPayout = false, string? Status = TransactionKinds.Completed);
