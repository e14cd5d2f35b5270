using System.Data.Common;
using Dapper;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Leaderboards;

/// <summary>
/// The prizes players collect from concluded tournaments. Each entry's prize is one ledger credit keyed by the
/// entry, so however often (and however concurrently) a player collects, it is paid once.
/// </summary>
public sealed class PrizeCollection(Database database, WalletLedger ledger, TimeProvider clock)
{
    public const string LedgerReason = "PRIZE";

    /// <summary>A prize's ledger key is this and its entry's id.</summary>
    public const string LedgerKeyPrefix = "prize:";

    /// <summary>The prizes of concluded tournaments not yet collected, in one tournament or in all of them.</summary>
    public static async Task<IReadOnlyList<Prize>> WaitingAsync(DbConnection connection, long userId, long? tournamentId = null) =>
        (await connection.QueryAsync<(long RewardType, long RewardUnits)>(
            """
            SELECT reward_type, reward_units FROM tournament_results
            WHERE user_id = @userId AND reward_units > 0 AND collected_at IS NULL AND (@tournamentId IS NULL OR tournament_id = @tournamentId)
            """,
            new { userId, tournamentId })).Select(r => new Prize((int)r.RewardType, r.RewardUnits)).ToList();

    /// <summary>What the client reads as "total_reward": the waiting prizes in gems and rupees, a part rupee counted whole.</summary>
    public static int Total(IEnumerable<Prize> prizes) => (int)decimal.Ceiling(prizes.Sum(p => p.Amount));

    /// <summary>Books the player's uncollected prizes of the tournament.</summary>
    public Task<CollectOutcome> CollectAsync(long userId, long tournamentId, CancellationToken ct = default) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var tournament = await TournamentCatalog.TournamentAsync(connection, transaction, tournamentId);
            if (tournament is null)
                return CollectOutcome.UnknownTournament;
            if (tournament.ConcludedAt is null)
                return CollectOutcome.NotConcluded;
            var won = (await connection.QueryAsync<(long EntryId, long RewardType, long RewardUnits, long? CollectedAt)>(
                """
                SELECT entry_id, reward_type, reward_units, collected_at FROM tournament_results
                WHERE tournament_id = @tournamentId AND user_id = @userId AND reward_units > 0 ORDER BY entry_id
                """,
                new { tournamentId, userId }, transaction)).ToList();
            if (won.Count == 0)
                return CollectOutcome.NothingWon;
            foreach (var entry in won.Where(w => w.CollectedAt is null))
            {
                var prize = new Prize((int)entry.RewardType, entry.RewardUnits);
                var booked = await ledger.ApplyAsync(connection, transaction, new LedgerChange(
                    userId, prize.Currency, prize.Units, LedgerReason, LedgerKeyPrefix + entry.EntryId, $"tournament:{tournamentId}"));
                if (!booked.Succeeded)
                    throw new InvalidOperationException($"The prize of entry {entry.EntryId} could not be booked: {booked.Outcome}.");
                await connection.ExecuteAsync(
                    "UPDATE tournament_results SET collected_at = @now WHERE entry_id = @EntryId",
                    new { now = clock.GetUtcNow().ToUnixTimeMilliseconds(), entry.EntryId }, transaction);
            }
            return CollectOutcome.Collected;
        }, ct);
}
