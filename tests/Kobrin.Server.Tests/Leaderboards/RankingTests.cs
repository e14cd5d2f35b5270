/*
 * Checks the order of the leaderboard and that conclusion fixes it. One tournament gets six
 * entries from four players, chosen so that each tie-break decides a place: score, then the
 * earlier end, then the lower entry id, with an entry that has no game last. The board is read
 * while live, then the tournament is concluded and a game is changed afterwards. The second
 * reading must show the same ranks, and the history and profile must draw on them.
 */
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class RankingTests
{
    [Fact]
    public async Task Entries_rank_by_score_then_the_earlier_end_then_the_lower_entry_and_the_ranks_freeze_at_conclusion()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 4);
        var (a, b, c, d) = (players[0], players[1], players[2], players[3]);
        var tournament = await GameTable.OpenTournamentAsync(s, 1);
        // The order of these calls matters, since it sets the entry ids that decide the last tie.
        var a1 = await s.AddEntryAsync(a.UserId, tournament, score: 50, endedAfterMs: 2000);
        var b1 = await s.AddEntryAsync(b.UserId, tournament, score: 50, endedAfterMs: 1000);
        var c1 = await s.AddEntryAsync(c.UserId, tournament, score: 80, endedAfterMs: null);
        var a2 = await s.AddEntryAsync(a.UserId, tournament, score: 50, endedAfterMs: 1000);
        var d1 = await s.AddEntryAsync(d.UserId, tournament, withGame: false);
        var b2 = await s.AddEntryAsync(b.UserId, tournament, score: 0, endedAfterMs: 500);

        var live = await a.LeaderboardAsync(tournament);
        // c1 leads with 80 although its game is still running. Three entries have 50 points: b1
        // and a2 ended at 1000, so the lower id puts b1 first, and a1 follows because it ended at
        // 2000. b2 has 0 points but did play, so it stands before d1.
        Assert.Equal([c1, b1, a2, a1, b2, d1], live.leaderboard!.content!.Select(r => (long)r.id));
        Assert.Equal([1, 2, 3, 4, 5, 6], live.leaderboard.content!.Select(r => r.rank));
        Assert.Equal(["PLAYING", "FINISHED", "FINISHED", "FINISHED", "FINISHED", "JOINED"], live.leaderboard.content!.Select(r => r.status));
        // GEMS Rush pays 250 to rank 1, 75 to ranks 2-3, 50 to ranks 4-5 and nothing beyond.
        Assert.Equal([250.0, 75, 75, 50, 50, 0], live.leaderboard.content!.Select(r => r.reward_amount));
        // The type is filled in at rank 6 too, where the amount is 0.
        Assert.All(live.leaderboard.content!, r => Assert.Equal(1, r.reward_type));
        // The player's own entries come in the order they were made, not by rank, and the entry
        // number counts within that player: a1 is "1" at rank 4, a2 is "2" at rank 3.
        Assert.Equal([(4, "1", 50.0), (3, "2", 75.0)], live.currentUser!.Select(e => (e.rank, e.entry_number, e.reward_amount)));
        // The live board already shows amounts, but nothing can be collected before the
        // conclusion.
        Assert.Equal(("LIVE", false), (live.tournamentSummary!.status, live.award!.eligible));

        (await s.AdminAsync(HttpMethod.Post, $"tournaments/{tournament}/conclude")).AssertType("tournament");
        // A game that goes on after the conclusion no longer moves anybody.
        await GameTable.ScalarAsync<long>(s, "UPDATE games SET score = 0, ended_at = @now WHERE entry_id = @c1", new { c1, now = 1L });
        // c1 now has 0 points in the games table, so a board worked out afresh would no longer put
        // it first.
        var final = await a.LeaderboardAsync(tournament);
        Assert.Equal([c1, b1, a2, a1, b2, d1], final.leaderboard!.content!.Select(r => (long)r.id));
        Assert.Equal([250.0, 75, 75, 50, 50, 0], final.leaderboard.content!.Select(r => r.reward_amount));
        // The award adds up both entries of this player: 75 for rank 3 and 50 for rank 4.
        Assert.Equal(("CONCLUDED", true, 125), (final.tournamentSummary!.status, final.award!.eligible, final.award.total_reward));
        Assert.False((await d.LeaderboardAsync(tournament)).award!.eligible);
        // Of ranks 3 and 4 the better one is shown, in the history as in the profile.
        Assert.Equal(3, (await a.HistoryAsync("page_id=1&page_size=10")).GameHistoryList![0].best_rank);
        Assert.Equal(3L, (await a.ProfileAsync()).achievements!.best_rank);
    }
}
