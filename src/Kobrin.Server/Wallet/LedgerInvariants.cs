using Dapper;
using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Payouts;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Wallet;

/// <summary>
/// What must hold of the ledger whatever ran concurrently: each balance is the sum of its rows and each row
/// follows from the one before, no balance is below zero, no idempotency key is used twice, and every row has its
/// cause (the entry it paid for, the claim, prize, withdrawal or operator credit it books). A reason nobody has
/// given a cause here is reported too: a new way of moving money adds its line to <see cref="Causes"/>.
/// </summary>
public sealed class LedgerInvariants(Database database)
{
    /// <summary>Each reason with the condition its row <c>l</c> must meet; keys name the cause they were made for.</summary>
    private static readonly (string Reason, string Cause)[] Causes =
    [
        ("WELCOME", "l.idempotency_key = 'welcome:' || l.user_id"),
        ("ENTRY_FEE", """
            EXISTS (SELECT 1 FROM entries e WHERE e.idempotency_key = l.idempotency_key AND e.user_id = l.user_id
                    AND -l.amount = CASE e.fee_type WHEN 2 THEN e.fee_amount * 100 ELSE e.fee_amount END)
            """),
        ("DAILY_REWARD", """
            EXISTS (SELECT 1 FROM daily_reward_claims d WHERE d.user_id = l.user_id AND d.amount = l.amount
                    AND l.idempotency_key = 'daily:' || d.user_id || ':' || d.day)
            """),
        ("BREAK_THE_POT_REWARD", """
            EXISTS (SELECT 1 FROM pot_breaks p WHERE p.user_id = l.user_id AND p.amount = l.amount
                    AND l.idempotency_key = 'pot:' || p.user_id || ':' || p.day || ':' || p.use_no)
            """),
        ("PLAY_FREE_ROLL", "EXISTS (SELECT 1 FROM tier_unlocks t WHERE t.user_id = l.user_id AND t.tier = 'SUPER' AND l.idempotency_key = 'gift:SUPER:' || l.user_id)"),
        ("PLAY_SUPER_CASH", "EXISTS (SELECT 1 FROM tier_unlocks t WHERE t.user_id = l.user_id AND t.tier = 'BIG' AND l.idempotency_key = 'gift:BIG:' || l.user_id)"),
        (PrizeCollection.LedgerReason, $"""
            EXISTS (SELECT 1 FROM tournament_results r WHERE r.user_id = l.user_id AND r.collected_at IS NOT NULL
                    AND r.reward_units = l.amount AND l.idempotency_key = '{PrizeCollection.LedgerKeyPrefix}' || r.entry_id)
            """),
        (Withdrawals.PayoutReason, "EXISTS (SELECT 1 FROM payouts p WHERE p.reference_number = l.reference AND p.user_id = l.user_id AND -l.amount = p.net_paise)"),
        (Withdrawals.TdsReason, "EXISTS (SELECT 1 FROM payouts p WHERE p.reference_number = l.reference AND p.user_id = l.user_id AND -l.amount = p.tds_paise)"),
        (Withdrawals.RefundReason, "EXISTS (SELECT 1 FROM payouts p WHERE p.reference_number = l.reference AND p.user_id = l.user_id AND p.status = 'FAILED' AND l.amount = p.amount_paise)"),
        (YearEndSweep.Reason, "EXISTS (SELECT 1 FROM tds_deductions t WHERE t.transaction_id = l.reference AND t.user_id = l.user_id AND -l.amount = t.tds_paise)"),
        // Operator credits: the operator's reference is the cause, and the key is made from it.
        (TaxBook.DepositReason, "l.idempotency_key = 'credit:' || l.reference"),
        ("WINNING", "l.idempotency_key = 'credit:' || l.reference"),
        (WithdrawableCash.BonusReason, "l.idempotency_key = 'credit:' || l.reference"),
    ];

    private static readonly (string Name, string Sql)[] Checks =
    [
        ("a balance is not the sum of its rows", """
            SELECT l.user_id || ' ' || l.currency || ': rows sum to ' || SUM(l.amount) || ', balance ' || MAX(b.balance_after)
            FROM wallet_ledger l
            JOIN wallet_ledger b ON b.user_id = l.user_id AND b.currency = l.currency
                 AND b.seq = (SELECT MAX(seq) FROM wallet_ledger m WHERE m.user_id = l.user_id AND m.currency = l.currency)
            GROUP BY l.user_id, l.currency
            HAVING SUM(l.amount) <> MAX(b.balance_after) OR COUNT(*) <> MAX(l.seq)
            """),
        ("a row does not follow from the one before", """
            SELECT 'row ' || l.id || ' of user ' || l.user_id FROM wallet_ledger l
            LEFT JOIN wallet_ledger p ON p.user_id = l.user_id AND p.currency = l.currency AND p.seq = l.seq - 1
            WHERE l.balance_after <> COALESCE(p.balance_after, 0) + l.amount OR (l.seq > 1 AND p.id IS NULL)
            """),
        ("a balance is below zero", "SELECT 'row ' || id || ' of user ' || user_id FROM wallet_ledger WHERE balance_after < 0"),
        ("an idempotency key is used twice", "SELECT idempotency_key FROM wallet_ledger GROUP BY idempotency_key HAVING COUNT(*) > 1"),
        ("a row has no cause", $"""
            SELECT 'row ' || l.id || ' (' || l.reason || ', key ' || l.idempotency_key || ')' FROM wallet_ledger l
            WHERE NOT ({string.Join("\n OR ", Causes.Select((c, i) => $"(l.reason = @r{i} AND {c.Cause})"))})
            """),
    ];

    /// <summary>Every violation as "what: where"; empty when the ledger is sound.</summary>
    public async Task<IReadOnlyList<string>> ViolationsAsync(CancellationToken ct = default)
    {
        var reasons = new DynamicParameters();
        for (var i = 0; i < Causes.Length; i++)
            reasons.Add("r" + i, Causes[i].Reason);
        await using var connection = await database.OpenAsync(ct);
        var found = new List<string>();
        foreach (var (name, sql) in Checks)
            found.AddRange((await connection.QueryAsync<string>(sql, reasons)).Select(where => name + ": " + where));
        return found;
    }
}
