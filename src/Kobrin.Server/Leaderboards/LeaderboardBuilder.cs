/*
 * Assembles the leaderboard reply from several reads on one connection: the tournament and its
 * template, the entry count, the requested page of ranked rows, the player's own entries and the
 * prizes the player has yet to collect. The prize table parsed from the template is handed to both
 * ranking calls, so the page and the player's own rows show prizes by the same rules.
 */
using System.Globalization;
using Dapper;
using Kobrin.Protocol.LeaderBoard;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Leaderboards;

/// <summary>One page of a tournament's leaderboard as a player sees it, with the player's own entries and waiting prize.</summary>
public sealed class LeaderboardBuilder(Database database, TimeProvider clock)
{
    /// <summary>Page <paramref name="page"/> (from 1) of <paramref name="limit"/> rows; null when there is no such tournament.</summary>
    public async Task<LeadeBoardResponseData?> BuildAsync(long userId, long tournamentId, int page, int limit, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var tournament = await TournamentCatalog.TournamentAsync(connection, null, tournamentId);
        if (tournament is null)
            return null;
        var template = await TournamentCatalog.TemplateOfAsync(connection, null, tournament);
        var prizes = PrizeTable.Parse(template.PrizeDistribution);
        var total = await connection.ExecuteScalarAsync<int>("SELECT COUNT(*) FROM entries WHERE tournament_id = @tournamentId", new { tournamentId });
        // The 64-bit offset keeps a very large page number from overflowing: page 4 with limit 10
        // starts after 30 rows.
        var rows = await TournamentRanking.PageAsync(connection, tournament, prizes, (page - 1L) * limit, limit);
        // Fetched apart from the page, so the player's own entries appear whichever page is asked
        // for.
        var mine = await TournamentRanking.OfUserAsync(connection, tournament, prizes, userId);
        // Limited to this tournament. Only uncollected results of more than zero units count, so
        // the award part turns ineligible once everything is collected.
        var waiting = await PrizeCollection.WaitingAsync(connection, userId, tournamentId);
        // The reply holds ids, scores and the fee as int, and the checked casts throw on a value
        // that does not fit rather than send a wrapped number. A row without a prize shows amount
        // 0 in the table's own reward type. The page count rounds up, so 21 entries at limit 10
        // give 30 / 10 = 3 pages and no entries give 0; the limit must therefore be above zero,
        // which the route's paging ensures.
        return new LeadeBoardResponseData
        {
            currentUser = [.. mine.Select(e => new CurrentUsers
            {
                user_id = checked((int)e.UserId), rank = e.Rank, score = checked((int)e.Score),
                reward_type = e.Prize?.RewardType ?? prizes.RewardType, reward_amount = (double)(e.Prize?.Amount ?? 0),
                username = e.Username, entry_number = EntryNumber(e), avatar_id = e.AvatarId,
            })],
            leaderboard = new LeaderboardData
            {
                content = [.. rows.Select(e => new LeaderBoardContent
                {
                    id = checked((int)e.EntryId), user_id = checked((int)e.UserId),
                    reward_type = e.Prize?.RewardType ?? prizes.RewardType, reward_amount = (double)(e.Prize?.Amount ?? 0),
                    score = checked((int)e.Score), rank = e.Rank, username = e.Username, status = e.Status,
                    entry_number = EntryNumber(e), avatar_id = e.AvatarId,
                })],
                page = page,
                limit = limit,
                totalCount = total,
                totalPages = (total + limit - 1) / limit,
            },
            tournamentSummary = new TournamentSummary
            {
                tournament_id = checked((int)tournament.Id),
                template_id = checked((int)template.Id),
                result_out_time = LobbyBuilder.Iso(tournament.ResultOutAt),
                status = tournament.StatusAt(clock.GetUtcNow().ToUnixTimeMilliseconds()),
                header_text = template.HeaderText,
                max_entries_per_user = template.MaxEntriesPerUser,
                max_user_count = template.MaxUserCount,
                entry_fee = checked((int)template.EntryFeeAmount),
                entry_fee_type = template.EntryFeeType,
                ad = new AdsInfo { enable_ad = template.EnableAd },
            },
            award = new AwardCollection { eligible = waiting.Count > 0, total_reward = PrizeCollection.Total(waiting) },
        };
    }

    private static string EntryNumber(RankedEntry entry) => entry.EntryNumber.ToString(CultureInfo.InvariantCulture);
}
