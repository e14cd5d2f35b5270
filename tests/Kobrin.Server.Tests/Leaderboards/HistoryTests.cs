/*
 * Checks the game history of a player: one row per tournament however many entries were made,
 * latest first, with the prize total and whether it was collected. The first test opens three
 * tournaments in a fixed order, because that order decides which page a row lands on. The second
 * sends odd paging values for a player who has not played and looks at what is echoed.
 */
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class HistoryTests
{
    [Fact]
    public async Task History_has_one_row_per_tournament_latest_first_and_shows_a_collected_prize()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 2);
        var (me, other) = (players[0], players[1]);
        var won = await GameTable.OpenTournamentAsync(s, 1);
        // The other player's 90 takes rank 1, which leaves ranks 2 and 3 to the two entries of
        // this player.
        await s.AddEntryAsync(other.UserId, won, score: 90);
        await s.AddEntryAsync(me.UserId, won, score: 80);
        await s.AddEntryAsync(me.UserId, won, score: 10);
        (await s.AdminAsync(HttpMethod.Post, $"tournaments/{won}/conclude")).AssertType("tournament");
        var lost = await GameTable.OpenTournamentAsync(s, 5);
        await s.AddEntryAsync(other.UserId, lost, score: 90);
        // An entry without a game still counts as taking part: the tournament gets its row, with
        // rank 2 behind the 90.
        await s.AddEntryAsync(me.UserId, lost, score: 0, withGame: false);
        var live = await GameTable.OpenTournamentAsync(s, 2);
        await s.AddEntryAsync(me.UserId, live, score: 500);

        var first = await me.HistoryAsync("page_id=1&page_size=2");
        // The total of 3 counts tournaments; this player made four entries in them.
        Assert.Equal((1, 2, 3), (first.page_id, first.page_size, first.total_tournaments_played));
        Assert.Equal([live.ToString(), lost.ToString()], first.GameHistoryList!.Select(r => r.tournament_id));
        var liveRow = first.GameHistoryList![0];
        // A live tournament has no reward type and a total of 0, even at rank 1. The raw body is
        // read next because a missing field and a null one look the same after parsing; the page
        // size of 1 keeps rows that do have the field out of it.
        Assert.Equal(("LIVE", null, 0f, 1, 1), (liveRow.tournament_status, liveRow.reward_type, liveRow.total_reward, liveRow.best_rank, liveRow.current_user_enteries));
        Assert.DoesNotContain("\"reward_type\"", (await me.GetAsync("user/game/history?page_id=1&page_size=1")).Body);
        // This tournament was not concluded, so it is still LIVE and its rank brings nothing yet.
        Assert.Equal(("LIVE", 2, 0f), (first.GameHistoryList[1].tournament_status, first.GameHistoryList[1].best_rank, first.GameHistoryList[1].total_reward));

        var second = await me.HistoryAsync("page_id=2&page_size=2");
        // Two of the three rows fill the first page, so the oldest tournament is alone here. Its
        // two entries are folded into one row: best rank 2, total 75 + 75 = 150.
        var row = Assert.Single(second.GameHistoryList!);
        // Ranks 2 and 3 of GEMS Rush pay 75 gems each.
        Assert.Equal((won.ToString(), "1", 150f, 2, 2, false), (row.tournament_id, row.reward_type, row.total_reward, row.best_rank, row.current_user_enteries, row.reward_collected));
        Assert.Equal("GEMS Rush", row.template_name);

        (await me.CollectAsync(won)).AssertType("awardCollectionRequest");
        Assert.True(Assert.Single((await me.HistoryAsync("page_id=2&page_size=2")).GameHistoryList!).reward_collected);
        // The other player won in the same tournament but has not collected, which shows that the
        // flag belongs to the player and not to the tournament.
        Assert.False((await other.HistoryAsync("page_id=1&page_size=10")).GameHistoryList!.Single(r => r.tournament_id == won.ToString()).reward_collected);
    }

    /// <summary>
    /// A size that is missing, zero or negative becomes 10 and one above 100 becomes 100, while a
    /// page below 1 becomes 1. Page 3 lies beyond the empty history and is still echoed as asked,
    /// with no rows.
    /// </summary>
    [Theory]
    [InlineData("page_id=1&page_size=0", 1, 10)]
    [InlineData("page_id=1", 1, 10)]
    [InlineData("", 1, 10)]
    [InlineData("page_id=0&page_size=-5", 1, 10)]
    [InlineData("page_id=3&page_size=1000", 3, 100)]
    public async Task The_page_size_is_always_echoed_positive(string query, int page, int size)
    {
        await using var s = await ServerFixture.StartAsync();
        var history = await (await Player.SignInAsync(s, 1))[0].HistoryAsync(query);
        Assert.Equal((page, size, 0, 0), (history.page_id, history.page_size, history.total_tournaments_played, history.GameHistoryList!.Count));
    }
}
