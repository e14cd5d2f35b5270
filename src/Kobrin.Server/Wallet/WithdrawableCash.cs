using System.Data.Common;
using Dapper;

namespace Kobrin.Server.Wallet;

/// <summary>
/// The part of the cash balance that may leave the game. Bonus credits are play-only: entry fees spend them
/// first, and whatever bonus is left is held back; everything else (deposits, prizes, winnings) may be withdrawn.
/// </summary>
public static class WithdrawableCash
{
    /// <summary>Reason of an operator's play-only credit.</summary>
    public const string BonusReason = "BONUS";

    private const string PlayReason = "ENTRY_FEE";

    /// <summary>Withdrawable paise of the player, from the ledger rows written before <paramref name="beforeMs"/> (all when null).</summary>
    public static async Task<long> PaiseAsync(DbConnection connection, DbTransaction? transaction, long userId, long? beforeMs = null)
    {
        var rows = await connection.QueryAsync<(long Amount, long BalanceAfter, string Reason)>(
            """
            SELECT amount, balance_after, reason FROM wallet_ledger
            WHERE user_id = @userId AND currency = @cash AND created_at < @before
            ORDER BY seq
            """,
            new { userId, cash = Currency.Cash, before = beforeMs ?? long.MaxValue }, transaction);
        long balance = 0, bonus = 0;
        foreach (var (amount, balanceAfter, reason) in rows)
        {
            if (reason == BonusReason && amount > 0)
                bonus += amount;
            else if (reason == PlayReason && amount < 0)
                bonus = Math.Max(0, bonus + amount);
            balance = balanceAfter;
            bonus = Math.Min(bonus, balance);
        }
        return balance - bonus;
    }
}
