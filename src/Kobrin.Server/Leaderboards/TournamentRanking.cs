using System.Data.Common;
using Dapper;
using Kobrin.Server.Lobby;

namespace Kobrin.Server.Leaderboards;

/// <summary>
/// The one ranking of a tournament, behind its leaderboard, the game history's best rank, a game's result and
/// the prizes. The rule: each entry is one row, scored by its game's server score. A higher score ranks first;
/// of equal scores, the entry whose game ended first ranks first (a game still running, or never started,
/// counts as ending after every ended one); then the lower entry id. Ranks run 1, 2, 3… with no shared places.
/// A concluded tournament reads the ranks frozen at its conclusion, which this same rule computed.
/// </summary>
public static class TournamentRanking
{
    private const string Live =
        """
        SELECT e.id AS entry_id, e.user_id, COALESCE(g.score, 0) AS score,
               CASE WHEN g.id IS NULL THEN 'JOINED' WHEN g.ended_at IS NULL THEN 'PLAYING' ELSE 'FINISHED' END AS status,
               ROW_NUMBER() OVER (ORDER BY COALESCE(g.score, 0) DESC, CASE WHEN g.ended_at IS NULL THEN 1 ELSE 0 END, g.ended_at, e.id) AS rank,
               ROW_NUMBER() OVER (PARTITION BY e.user_id ORDER BY e.id) AS entry_number,
               0 AS reward_type, 0 AS reward_units, 0 AS collected
        FROM entries e LEFT JOIN games g ON g.entry_id = e.id
        WHERE e.tournament_id = @tournamentId
        """;

    private const string Frozen =
        """
        SELECT r.entry_id, r.user_id, r.score, 'FINISHED' AS status, r.rank,
               ROW_NUMBER() OVER (PARTITION BY r.user_id ORDER BY r.entry_id) AS entry_number,
               r.reward_type, r.reward_units, CASE WHEN r.collected_at IS NULL THEN 0 ELSE 1 END AS collected
        FROM tournament_results r
        WHERE r.tournament_id = @tournamentId
        """;

    /// <summary>Ranks <paramref name="offset"/> + 1 to <paramref name="offset"/> + <paramref name="limit"/>.</summary>
    public static Task<IReadOnlyList<RankedEntry>> PageAsync(DbConnection connection, TournamentRow tournament, PrizeTable prizes, long offset, int limit) =>
        QueryAsync(connection, null, tournament.Id, tournament.ConcludedAt is not null, prizes,
            "ORDER BY r.rank LIMIT @limit OFFSET @offset", new { offset, limit });

    /// <summary>The player's entries in entry order.</summary>
    public static Task<IReadOnlyList<RankedEntry>> OfUserAsync(DbConnection connection, TournamentRow tournament, PrizeTable prizes, long userId) =>
        QueryAsync(connection, null, tournament.Id, tournament.ConcludedAt is not null, prizes,
            "WHERE r.user_id = @userId ORDER BY r.entry_id", new { userId });

    /// <summary>
    /// Writes every entry's rank as the rule places them now into tournament_results, with the prize of its rank;
    /// returns the entries and the prizes written. The caller holds the tournament's conclusion.
    /// </summary>
    internal static async Task<(int Entries, int Prizes)> FreezeAsync(DbConnection connection, DbTransaction transaction, long tournamentId, PrizeTable prizes)
    {
        var entries = await connection.ExecuteAsync(
            $"""
            INSERT INTO tournament_results (entry_id, tournament_id, user_id, rank, score, reward_type, reward_units)
            SELECT r.entry_id, @tournamentId, r.user_id, r.rank, r.score, 0, 0 FROM ({Live}) r
            """,
            new { tournamentId }, transaction);
        var paid = 0;
        // Bands in list order, each only over ranks no earlier band paid: where bands overlap the first counts.
        foreach (var (from, to, prize) in prizes.Bands)
        {
            paid += await connection.ExecuteAsync(
                """
                UPDATE tournament_results SET reward_type = @RewardType, reward_units = @Units
                WHERE tournament_id = @tournamentId AND rank BETWEEN @from AND @to AND reward_units = 0
                """,
                new { prize.RewardType, prize.Units, tournamentId, from, to }, transaction);
        }
        return (entries, paid);
    }

    /// <summary>The rank of the entry a game was played for; null when the game has no entry.</summary>
    public static async Task<int?> RankOfGameAsync(DbConnection connection, string sessionId)
    {
        var game = await connection.QuerySingleOrDefaultAsync<GameRef>(
            """
            SELECT g.entry_id, g.tournament_id, t.concluded_at FROM games g JOIN tournaments t ON t.id = g.tournament_id
            WHERE g.session_id = @sessionId AND g.entry_id IS NOT NULL
            """,
            new { sessionId });
        if (game is null)
            return null;
        var ranked = await QueryAsync(connection, null, game.TournamentId, game.ConcludedAt is not null, PrizeTable.None,
            "WHERE r.entry_id = @EntryId", new { game.EntryId });
        return ranked.Count > 0 ? ranked[0].Rank : null;
    }

    /// <summary>The player's best final rank over every concluded tournament; 0 before any.</summary>
    public static Task<int> BestFinalRankAsync(DbConnection connection, long userId) =>
        connection.ExecuteScalarAsync<int>("SELECT COALESCE(MIN(rank), 0) FROM tournament_results WHERE user_id = @userId", new { userId });

    private static async Task<IReadOnlyList<RankedEntry>> QueryAsync(
        DbConnection connection, DbTransaction? transaction, long tournamentId, bool frozen, PrizeTable prizes, string tail, object extra)
    {
        var parameters = new DynamicParameters(extra);
        parameters.Add("tournamentId", tournamentId);
        var rows = await connection.QueryAsync<Row>(
            $"SELECT r.*, u.username, u.avatar_id FROM ({(frozen ? Frozen : Live)}) r JOIN users u ON u.id = r.user_id {tail}",
            parameters, transaction);
        return rows.Select(r => new RankedEntry(
            r.EntryId, r.UserId, checked((int)r.Rank), r.Score, checked((int)r.EntryNumber), r.Status, r.Username,
            // The client counts avatars from 1; an account that never chose one shows the first.
            (int)Math.Max(1, r.AvatarId),
            frozen ? (r.RewardUnits > 0 ? new Prize((int)r.RewardType, r.RewardUnits) : null) : prizes.For(r.Rank),
            r.Collected != 0)).ToList();
    }

    private sealed class GameRef
    {
        public long EntryId { get; init; }
        public long TournamentId { get; init; }
        public long? ConcludedAt { get; init; }
    }

    private sealed class Row
    {
        public long EntryId { get; init; }
        public long UserId { get; init; }
        public long Score { get; init; }
        public string Status { get; init; } = "";
        public long Rank { get; init; }
        public long EntryNumber { get; init; }
        public long RewardType { get; init; }
        public long RewardUnits { get; init; }
        public long Collected { get; init; }
        public string Username { get; init; } = "";
        public long AvatarId { get; init; }
    }
}
