/*
 * Shows the pot as a lobby banner and breaks it, both from the same two counts: the player's ended
 * games and the day's rows of pot_breaks. BannersAsync only reads, on the caller's connection.
 * BreakAsync reads and writes in one transaction under a lock per player, so the use number it
 * derives from the count stays true until the row is written. The day text from PlayersCalendar
 * joins the row, the ledger key and the count; nothing is reset at midnight, a new day simply has
 * no rows yet.
 */
using System.Data.Common;
using Dapper;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Offers;

/// <summary>
/// Break the pot: once the player has ended enough games, the pot can be broken a number of times a day, each
/// break crediting its gems. Use n of a day is a row of pot_breaks and a ledger row under one key per player,
/// day and use, so two requests racing for the same use pay once.
/// </summary>
public sealed class PotOffer(Database database, WalletLedger ledger, PlayersCalendar calendar, TimeProvider clock, IOptions<OffersOptions> options)
{
    public const string BannerName = "BREAK THE POT";

    /// <summary>The lobby's pot banner; none while the pot is switched off. The lobby puts it first, where the client reads the pot's reward.</summary>
    public async Task<List<Banner>> BannersAsync(DbConnection connection, long userId)
    {
        var o = options.Value;
        if (o.PotUsesPerDay <= 0)
            return [];
        var played = await GamesPlayedAsync(connection, null, userId);
        var used = await UsedTodayAsync(connection, null, userId, calendar.Today());
        // Both counts are capped at their limits: if the setting drops from 5 to 3 after 4 breaks,
        // the banner shows 3 of 3, not 4 of 3.
        var details = new OfferDetails
        {
            type = "BREAK_THE_POT",
            reward_type = 1,
            reward_amount = o.PotRewardGems,
            max_limit = o.PotUsesPerDay,
            limit_used = Math.Min(used, o.PotUsesPerDay),
            lock_status = played >= o.PotGamesToUnlock ? "UNLOCKED" : "LOCKED",
            unlock_rule = new UnlockRule
            {
                condition = new offerCondition
                {
                    text = $"Play {o.PotGamesToUnlock} games to unlock",
                    game_played = Math.Min(played, o.PotGamesToUnlock),
                    min_game_play_needed = o.PotGamesToUnlock,
                },
            },
            coupons = [],
        };
        return [new Banner { banner_name = BannerName, details = details }];
    }

    public Task<PotBreak> BreakAsync(long userId, CancellationToken ct = default) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            // Taken before anything is read: the checks and the use number below hold only while
            // no other break of this player runs between the reads and the insert.
            await database.LockAsync(connection, transaction, $"pot:{userId}");
            var o = options.Value;
            var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var day = calendar.Today();
            var used = await UsedTodayAsync(connection, transaction, userId, day);
            var last = await connection.QuerySingleOrDefaultAsync<LastBreak>(
                "SELECT amount, broken_at FROM pot_breaks WHERE user_id = @userId ORDER BY broken_at DESC LIMIT 1",
                new { userId }, transaction);
            // Checked before the refusals: a double tap on the last of 3 uses finds used = 3 and
            // would otherwise be told Empty for a break that paid. With the 2 second window, 1,999
            // ms is a repeat and 2,000 ms is not. The query has no day filter, so a repeat just
            // after midnight is still recognised.
            if (last is not null && now - last.BrokenAt < (long)o.PotRepeatWindow.TotalMilliseconds)
                return new PotBreak(PotBreakOutcome.Repeated, (int)last.Amount, o.PotUsesPerDay, used, o.PotGamesToUnlock);
            if (await GamesPlayedAsync(connection, transaction, userId) < o.PotGamesToUnlock)
                return new PotBreak(PotBreakOutcome.Locked, 0, o.PotUsesPerDay, used, o.PotGamesToUnlock);
            // A limit of 0 is refused here too, since 0 uses already reach it.
            if (used >= o.PotUsesPerDay)
                return new PotBreak(PotBreakOutcome.Empty, 0, o.PotUsesPerDay, used, o.PotGamesToUnlock);

            var use = used + 1;
            await connection.ExecuteAsync(
                "INSERT INTO pot_breaks (user_id, day, use_no, amount, broken_at) VALUES (@userId, @day, @use, @amount, @now)",
                new { userId, day, use, amount = o.PotRewardGems, now }, transaction);
            // With a reward of 0 nothing is credited, yet the row above still spends the use. The
            // credit shares the transaction, so if it throws, the use is undone as well.
            if (o.PotRewardGems > 0)
                await ledger.ApplyAsync(connection, transaction,
                    new LedgerChange(userId, Currency.Gems, o.PotRewardGems, "BREAK_THE_POT_REWARD", $"pot:{userId}:{day}:{use}", $"pot:{day}"));
            return new PotBreak(PotBreakOutcome.Broken, o.PotRewardGems, o.PotUsesPerDay, use, o.PotGamesToUnlock);
        }, ct);

    private static async Task<int> GamesPlayedAsync(DbConnection connection, DbTransaction? transaction, long userId) =>
        (int)await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM games WHERE user_id = @userId AND ended_at IS NOT NULL", new { userId }, transaction);

    private static async Task<int> UsedTodayAsync(DbConnection connection, DbTransaction? transaction, long userId, string day) =>
        (int)await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM pot_breaks WHERE user_id = @userId AND day = @day", new { userId, day }, transaction);

    private sealed class LastBreak
    {
        public long Amount { get; init; }
        public long BrokenAt { get; init; }
    }
}
