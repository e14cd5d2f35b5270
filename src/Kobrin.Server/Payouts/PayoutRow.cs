/*
 * Carries one withdrawal between the payouts table and the code that works on it; Dapper fills it
 * from SELECT * and its properties serve as the parameters of the insert.
 */
namespace Kobrin.Server.Payouts;

/// <summary>A stored row of payouts; amounts in paise.</summary>
public sealed class PayoutRow
{
    public string ReferenceNumber { get; init; } = "";
    public long UserId { get; init; }
    public string PaymentMode { get; init; } = "";
    public string Destination { get; init; } = "";
    public string? Ifsc { get; init; }
    public long AmountPaise { get; init; }
    public long TdsPaise { get; init; }
    public long NetPaise { get; init; }
    public long NetWinningsPaise { get; init; }
    public int FinancialYear { get; init; }
    public string Status { get; init; } = "";
    public long InitiatedAt { get; init; }
    public long ExpiresAt { get; init; }
    public long? SubmittedAt { get; init; }
    public long? SettledAt { get; init; }
    public string? UtrNo { get; init; }

    /// <summary>
    /// Built anew on each read. SubmittedAt is null until submission, which gives 0 here, so the
    /// partner should get an order from a submitted row.
    /// </summary>
    public PayoutOrder Order => new(ReferenceNumber, PaymentMode, Destination, Ifsc, NetPaise, SubmittedAt ?? 0);
}
