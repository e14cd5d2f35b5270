using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Payouts;

namespace Kobrin.Server.Wallet.History;

/// <summary>
/// The one table from ledger reasons to what the history shows. A new reason gets its line here; until then its
/// rows still appear, as balance movements named by the reason itself. The flow is never stored: credits are
/// positive amounts, debits negative (a free entry, 0, is a debit).
/// </summary>
public static class TransactionKinds
{
    public const string Completed = "COMPLETED";
    public const string Pending = "PENDING";
    public const string Failed = "FAILED";
    public const string Credit = "CREDIT";
    public const string Debit = "DEBIT";

    /// <summary>The reason under which a tournament's entry fee is booked; free entries read the same.</summary>
    public const string EntryFee = "ENTRY_FEE";

    /// <summary>A tournament entered by watching an ad.</summary>
    public const string AdEntry = "AD_ENTRY";

    private static readonly Dictionary<string, TransactionKind> ByReason = new(StringComparer.Ordinal)
    {
        [EntryFee] = new("TOURNAMENT_ENTRY"),
        [PrizeCollection.LedgerReason] = new("TOURNAMENT_REWARD"),
        ["DAILY_REWARD"] = new("DAILY_REWARD"),
        ["BREAK_THE_POT_REWARD"] = new("BREAK_THE_POT_REWARD"),
        ["PLAY_FREE_ROLL"] = new("PLAY_FREE_ROLL"),
        ["PLAY_SUPER_CASH"] = new("PLAY_SUPER_CASH"),
        ["WELCOME"] = new("WELCOME_BONUS"),
        [Withdrawals.PayoutReason] = new("PAYOUT", IsPayout: true, Status: null),
        // A refund gives back a withdrawal that failed, so it carries the failed status with its refund type.
        [Withdrawals.RefundReason] = new("PAYOUT_AUTO_REFUND", IsPayout: true, Status: Failed),
        [Withdrawals.TdsReason] = new("TDS"),
        [YearEndSweep.Reason] = new("TDS"),
    };

    /// <summary>Every reason with a line here, and how it reads.</summary>
    public static IReadOnlyDictionary<string, TransactionKind> Known => ByReason;

    /// <summary>Every "reference_type" a filter may name: the client's whole vocabulary, booked yet or not.</summary>
    public static readonly IReadOnlySet<string> ReferenceTypes = new HashSet<string>(
        new[]
        {
            "TOURNAMENT_ENTRY", "TOURNAMENT_REWARD", "BREAK_THE_POT_REWARD", "DAILY_REWARD", "PLAY_SUPER_CASH",
            "PLAY_FREE_ROLL", "PAYOUT", "REFUND", "PAYOUT_AUTO_REFUND", "PAYOUT_BANK_REFUND",
        }.Concat(ByReason.Values.Select(k => k.ReferenceType)),
        StringComparer.Ordinal);

    public static readonly IReadOnlySet<string> Statuses = new HashSet<string>([Completed, Pending, Failed], StringComparer.Ordinal);

    public static TransactionKind Of(string reason) => ByReason.GetValueOrDefault(reason) ?? new TransactionKind(reason);

    /// <summary>The ledger reasons shown as <paramref name="referenceType"/>; empty for a type nothing books yet.</summary>
    public static IReadOnlyList<string> ReasonsOf(string referenceType) =>
        ByReason.Where(p => p.Value.ReferenceType == referenceType).Select(p => p.Key).ToList();
}
