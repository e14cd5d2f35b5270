/*
 * Checks how the paging values of leaderboard and history requests are treated. A whole number
 * outside the allowed range is corrected and the corrected value is echoed, whereas text that is
 * no such number is refused. The leaderboard test fills a tournament with entries of a single
 * player and compares the page, the totals and the first rank.
 */
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class PagingTests
{
    /// <summary>
    /// After the query come the expected page, limit, row count, first rank and page count. With 25
    /// entries and a limit of 10, page 3 starts at rank 21 and holds the last 5; a limit of 7 needs
    /// 4 pages. A page past the end is empty and not an error.
    /// </summary>
    [Theory]
    [InlineData(25, "page=1&limit=10", 1, 10, 10, 1, 3)]
    [InlineData(25, "page=3&limit=10", 3, 10, 5, 21, 3)]
    [InlineData(25, "page=4&limit=10", 4, 10, 0, 0, 3)]
    [InlineData(25, "page=2&limit=0", 2, 10, 10, 11, 3)]
    [InlineData(25, "", 1, 10, 10, 1, 3)]
    [InlineData(25, "page=-3&limit=7", 1, 7, 7, 1, 4)]
    [InlineData(25, "page=1&limit=500", 1, 100, 25, 1, 1)]
    [InlineData(0, "page=1&limit=10", 1, 10, 0, 0, 0)]
    public async Task Leaderboard_pages_count_from_one(int entries, string query, int page, int limit, int rows, int firstRank, int pages)
    {
        await using var s = await ServerFixture.StartAsync();
        var player = (await Player.SignInAsync(s, 1))[0];
        var tournament = await GameTable.OpenTournamentAsync(s, 1);
        for (var i = 0; i < entries; i++)
            await s.AddEntryAsync(player.UserId, tournament, score: i);

        var board = (await player.GetAsync($"ludo/tournament/leaderboard?tournament_id={tournament}&{query}"))
            .As<Kobrin.Protocol.LeaderBoard.LeadeBoardResponse>("leaderboard").leadeBoardResponseData!;
        var data = board.leaderboard!;
        Assert.Equal((page, limit, rows, entries, pages), (data.page, data.limit, data.content!.Count, data.totalCount, data.totalPages));
        // Ranks start at 1, so 0 can stand for a page without rows.
        Assert.Equal(firstRank, data.content.FirstOrDefault()?.rank ?? 0);
        // The player's own entries are not paged: a page of 5 rows still comes with all 25 of
        // them.
        Assert.Equal(entries, board.currentUser!.Count);
    }

    /// <summary>
    /// These values cannot be corrected because they do not parse: 99999999999 is beyond a 32-bit
    /// integer, whose largest value is 2,147,483,647. A well-formed query for an unknown tournament
    /// gets a code of its own.
    /// </summary>
    [Theory]
    [InlineData("ludo/tournament/leaderboard?tournament_id=abc&page=1&limit=10", "ER10400")]
    [InlineData("ludo/tournament/leaderboard?page=1&limit=10", "ER10400")]
    [InlineData("ludo/tournament/leaderboard?tournament_id=1&page=x&limit=10", "ER10400")]
    [InlineData("ludo/tournament/leaderboard?tournament_id=1&page=1&limit=99999999999", "ER10400")]
    [InlineData("ludo/tournament/leaderboard?tournament_id=424242&page=1&limit=10", "ER10404")]
    [InlineData("user/game/history?page_id=one&page_size=10", "ER10400")]
    public async Task Bad_paging_queries_are_refused(string path, string code)
    {
        await using var s = await ServerFixture.StartAsync();
        var player = (await Player.SignInAsync(s, 1))[0];
        (await player.GetAsync(path)).AssertError(400, "error", code);
    }
}
