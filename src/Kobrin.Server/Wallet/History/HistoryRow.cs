namespace Kobrin.Server.Wallet.History;

/// <summary>One movement as the history query reads it: a ledger row, or an entry that cost nothing.</summary>
public sealed class HistoryRow
{
    /// <summary>0 for a ledger row, 1 for a free entry; <see cref="Id"/> is that table's id.</summary>
    public int Source { get; init; }
    public long Id { get; init; }
    public string Currency { get; init; } = "";

    /// <summary>Ledger units, positive for a credit.</summary>
    public long Amount { get; init; }
    public string Reason { get; init; } = "";
    public string? Reference { get; init; }

    /// <summary>The ledger row's key (none for an entry); a prize's names its entry.</summary>
    public string? IdempotencyKey { get; init; }
    public long CreatedAt { get; init; }
    public string Status { get; init; } = "";
    public string? SubReferenceType { get; init; }

    /// <summary>A withdrawal's mode and destination (UPI address or account number).</summary>
    public string? PaymentMode { get; init; }
    public string? Destination { get; init; }
}
