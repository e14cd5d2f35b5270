/*
 * Builds one page of a player's history over a single connection. One query counts the distinct
 * tournaments entered and another groups the player's entries into one row per tournament. For
 * each row the tournament, its template and the player's ranked entries are then loaded, so the
 * number of queries grows with the page size.
 */
using System.Globalization;
using Dapper;
using Kobrin.Protocol.GameHistory;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Leaderboards;

/// <summary>A player's game history: one summary per tournament entered, the latest entered first.</summary>
public sealed class GameHistoryBuilder(Database database, TimeProvider clock, IOptions<LobbyOptions> lobby)
{
    public async Task<GameHistroyResponseData> BuildAsync(long userId, int page, int pageSize, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var total = await connection.ExecuteScalarAsync<int>(
            "SELECT COUNT(DISTINCT tournament_id) FROM entries WHERE user_id = @userId", new { userId });
        // The left join keeps entries that have no game yet; their last-played time falls back to
        // when the entry was made. Ordering by the highest entry id moves a tournament to the top
        // when the player enters it again. The offset is computed in 64 bits, so a huge page
        // number cannot overflow: page 3 of size 10 skips 20 rows.
        var played = await connection.QueryAsync<PlayedRow>(
            """
            SELECT e.tournament_id, COUNT(*) AS entries, MAX(COALESCE(g.ended_at, g.created_at, e.created_at)) AS last_played
            FROM entries e LEFT JOIN games g ON g.entry_id = e.id
            WHERE e.user_id = @userId
            GROUP BY e.tournament_id ORDER BY MAX(e.id) DESC LIMIT @pageSize OFFSET @offset
            """,
            new { userId, pageSize, offset = (page - 1L) * pageSize });
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var summaries = new List<GameHistoryList>();
        foreach (var row in played)
        {
            var tournament = (await TournamentCatalog.TournamentAsync(connection, null, row.TournamentId))!;
            var template = await TournamentCatalog.TemplateOfAsync(connection, null, tournament);
            var mine = await TournamentRanking.OfUserAsync(connection, tournament, PrizeTable.Parse(template.PrizeDistribution), userId);
            // Prizes are the player's only once the tournament has concluded; until then a row shows none.
            var won = tournament.ConcludedAt is null ? [] : mine.Where(e => e.Prize is not null).ToList();
            // Summed as decimal and narrowed to float only at the end: prizes of 250 and 150 paise
            // give 2.5 + 1.5 = 4. Without a prize the sum is 0.
            var reward = (float)won.Sum(e => e.Prize!.Amount);
            // With nothing won the reward type is null, and the count test keeps
            // "reward_collected" false, since All is true on an empty list. A best rank of 0 means
            // no ranked entry. The last-played date is shifted by the lobby's day offset first, so
            // a game near midnight UTC may show the neighbouring date.
            summaries.Add(new GameHistoryList
            {
                reward_type = won.Count > 0 ? won[0].Prize!.RewardType.ToString(CultureInfo.InvariantCulture) : null,
                reward_amount = reward,
                tournament_id = tournament.Id.ToString(CultureInfo.InvariantCulture),
                template_id = template.Id.ToString(CultureInfo.InvariantCulture),
                tournament_status = tournament.StatusAt(now),
                template_name = template.HeaderText,
                best_rank = mine.Count > 0 ? mine.Min(e => e.Rank) : 0,
                tournament_date = LobbyBuilder.Iso(tournament.StartsAt),
                last_played_date = DateTimeOffset.FromUnixTimeMilliseconds(row.LastPlayed).ToOffset(lobby.Value.DayStartOffset)
                    .ToString("dd MMM yyyy", CultureInfo.InvariantCulture),
                reward_collected = won.Count > 0 && won.All(e => e.Collected),
                current_user_enteries = (int)row.Entries,
                total_reward = reward,
            });
        }
        return new GameHistroyResponseData { GameHistoryList = summaries, page_id = page, page_size = pageSize, total_tournaments_played = total };
    }

    private sealed class PlayedRow
    {
        public long TournamentId { get; init; }
        public long Entries { get; init; }
        public long LastPlayed { get; init; }
    }
}
