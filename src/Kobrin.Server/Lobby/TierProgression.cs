using System.Data.Common;
using Dapper;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Lobby;

/// <summary>
/// The unlock progression: the gems tier is always open; after the qualifying number of ended gems-tier games
/// the player claims the super-cash tier, after as many super-cash games the big-cash tier.
/// </summary>
public sealed class TierProgression(Database database, TimeProvider clock, IOptions<LobbyOptions> options)
{
    public async Task<TierProgress> ProgressAsync(long userId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await ProgressAsync(connection, null, userId);
    }

    internal async Task<TierProgress> ProgressAsync(DbConnection connection, DbTransaction? transaction, long userId)
    {
        var row = await connection.QuerySingleAsync<ProgressRow>(
            """
            SELECT (SELECT COUNT(*) FROM games g JOIN templates t ON t.id = g.template_id
                    WHERE g.user_id = @userId AND g.ended_at IS NOT NULL AND t.tier = 'GEMS') AS gems_games,
                   (SELECT COUNT(*) FROM games g JOIN templates t ON t.id = g.template_id
                    WHERE g.user_id = @userId AND g.ended_at IS NOT NULL AND t.tier = 'SUPER') AS super_games,
                   (SELECT COUNT(*) FROM tier_unlocks WHERE user_id = @userId AND tier = 'SUPER') AS super_unlocked,
                   (SELECT COUNT(*) FROM tier_unlocks WHERE user_id = @userId AND tier = 'BIG') AS big_unlocked
            """,
            new { userId }, transaction);
        return new TierProgress((int)row.GemsGames, (int)row.SuperGames, row.SuperUnlocked > 0, row.BigUnlocked > 0,
            options.Value.QualifyingGamesPerTier);
    }

    /// <summary>
    /// Opens <paramref name="tier"/> once its qualifying games are played, inside the caller's transaction; claiming
    /// an open tier again changes nothing. False when the games are not played yet or the tier before it is still closed.
    /// </summary>
    public async Task<bool> ClaimAsync(DbConnection connection, DbTransaction transaction, long userId, string tier)
    {
        var progress = await ProgressAsync(connection, transaction, userId);
        var earned = tier switch
        {
            Tier.Super => progress.GemsGames >= progress.Needed,
            Tier.Big => progress.SuperUnlocked && progress.SuperGames >= progress.Needed,
            _ => false,
        };
        if (!earned)
            return false;
        await connection.ExecuteAsync(
            "INSERT INTO tier_unlocks (user_id, tier, unlocked_at) VALUES (@userId, @tier, @now) ON CONFLICT (user_id, tier) DO NOTHING",
            new { userId, tier, now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, transaction);
        return true;
    }

    private sealed class ProgressRow
    {
        public long GemsGames { get; init; }
        public long SuperGames { get; init; }
        public long SuperUnlocked { get; init; }
        public long BigUnlocked { get; init; }
    }
}
