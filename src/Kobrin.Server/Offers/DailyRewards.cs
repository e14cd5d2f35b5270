/*
 * Shows and pays the daily gem reward, with a row in daily_reward_claims marking a player's day as
 * collected. TodayAsync only reads that row, while CollectAsync inserts it and credits the ledger
 * in one transaction. Both take the day from PlayersCalendar and the amount from LobbyOptions, so
 * they share one day boundary.
 */
using System.Data.Common;
using Dapper;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Offers;

/// <summary>One gem reward per player and local calendar day; collecting it twice credits it once.</summary>
public sealed class DailyRewards(Database database, WalletLedger ledger, PlayersCalendar calendar, TimeProvider clock, IOptions<LobbyOptions> options)
{
    public async Task<DailyRewardData> TodayAsync(DbConnection connection, long userId)
    {
        var day = calendar.Today();
        var collected = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM daily_reward_claims WHERE user_id = @userId AND day = @day", new { userId, day });
        return new DailyRewardData { isCollected = collected > 0, reward_amount = options.Value.DailyRewardGems, reward_type = Currency.Gems };
    }

    /// <summary>Credits today's reward unless it was collected already; returns the amount of today's reward.</summary>
    public Task<int> CollectAsync(long userId, CancellationToken ct = default) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            // Read once, so that the claim row and the ledger key name the same day even when
            // midnight passes in between.
            var day = calendar.Today();
            var amount = options.Value.DailyRewardGems;
            var inserted = await connection.ExecuteAsync(
                """
                INSERT INTO daily_reward_claims (user_id, day, amount, collected_at) VALUES (@userId, @day, @amount, @now)
                ON CONFLICT (user_id, day) DO NOTHING
                """,
                new { userId, day, amount, now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, transaction);
            // The insert reports 1 row for the first claim of the day and 0 on a conflict, so a
            // repeat skips the ledger. A reward of 0 still marks the day as collected.
            if (inserted > 0 && amount > 0)
                await ledger.ApplyAsync(connection, transaction, new LedgerChange(userId, Currency.Gems, amount, "DAILY_REWARD", $"daily:{userId}:{day}"));
            return amount;
        }, ct);
}
