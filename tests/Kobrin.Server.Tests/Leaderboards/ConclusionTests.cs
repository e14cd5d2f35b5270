/*
 * Checks when a tournament is concluded and that it happens once, whether by the sweep
 * ConcludeDueAsync or by the operator's endpoint. ConcludeDueAsync returns how many tournaments
 * that call concluded, which tells the tests which sweep did the work. DueTournamentAsync writes a
 * tournament straight into the table with its times already past, so no clock has to be moved. The
 * sweep waits for running games; the operator's call does not.
 */
using Kobrin.Server.Leaderboards;
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class ConclusionTests
{
    /// <summary>A tournament of GEMS Rush whose results were due a minute ago, with one entry per player.</summary>
    private static async Task<long> DueTournamentAsync(ServerFixture s, Player[] players)
    {
        // The times are taken from the fixture's clock, since the server under test runs on it and
        // not on the machine's time.
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        var tournament = await GameTable.ScalarAsync<long>(s,
            "INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at) VALUES (1, @from, @to, @to) RETURNING id",
            new { from = now - 600_000, to = now - 60_000 });
        // Scores rise with the position (0, 10, 20 and so on), so the last player leads. The games
        // have already ended, so none of them holds the conclusion back.
        for (var i = 0; i < players.Length; i++)
            await s.AddEntryAsync(players[i].UserId, tournament, score: 10 * i, endedAfterMs: -120_000);
        return tournament;
    }

    [Fact]
    public async Task Two_instances_sweeping_at_once_conclude_a_tournament_once()
    {
        await using var first = await ServerFixture.StartAsync();
        // The second server opens the first one's data directory, so the two share a database but
        // no memory, and a lock inside one process would not be enough. It is declared later and
        // so disposed first, while the directory's owner is still running.
        await using var second = await ServerFixture.StartAsync(dataDir: first.Server.DataDir);
        var players = await Player.SignInAsync(first, 5);
        var tournament = await DueTournamentAsync(first, players);

        // Three sweeps per server start together on the thread pool. A sum of 1 means that one
        // sweep concluded the tournament and the other five returned 0.
        var sweeps = new[] { first, second, first, second, first, second }
            .Select(s => Task.Run(() => s.Server.Services.GetRequiredService<TournamentConclusion>().ConcludeDueAsync()));
        Assert.Equal(1, (await Task.WhenAll(sweeps)).Sum());
        Assert.Equal(5L, await GameTable.ScalarAsync<long>(second, "SELECT COUNT(*) FROM tournament_results WHERE tournament_id = @tournament", new { tournament }));
        var concludedAt = await GameTable.ScalarAsync<long>(first, "SELECT concluded_at FROM tournaments WHERE id = @tournament", new { tournament });

        // Concluding again, by an operator or a later sweep, leaves the results as they were.
        Assert.Equal("CONCLUDED", (await second.AdminAsync(HttpMethod.Post, $"tournaments/{tournament}/conclude")).Json.GetProperty("data").GetProperty("status").GetString());
        Assert.Equal(0, await first.Server.Services.GetRequiredService<TournamentConclusion>().ConcludeDueAsync());
        Assert.Equal(concludedAt, await GameTable.ScalarAsync<long>(second, "SELECT concluded_at FROM tournaments WHERE id = @tournament", new { tournament }));
        // Dividing the score by 10 gives back the player's position, so 4, 3, 2, 1, 0 is the order
        // from the highest score (40) to the lowest.
        Assert.Equal([4, 3, 2, 1, 0], (await players[0].LeaderboardAsync(tournament)).leaderboard!.content!.Select(r => r.score / 10));
    }

    [Fact]
    public async Task A_due_tournament_waits_for_its_running_games_and_an_operator_can_end_one_early()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 2);
        var due = await DueTournamentAsync(s, players[..1]);
        // A null end time makes this game a running one.
        var running = await s.AddEntryAsync(players[1].UserId, due, score: 5, endedAfterMs: null);
        var conclusion = s.Server.Services.GetRequiredService<TournamentConclusion>();

        // The results are already due, yet the one running game holds the whole tournament back.
        // Setting its end time is enough to release it, and the next sweep returns 1.
        Assert.Equal(0, await conclusion.ConcludeDueAsync());
        await GameTable.ScalarAsync<long>(s, "UPDATE games SET ended_at = 1 WHERE entry_id = @running", new { running });
        Assert.Equal(1, await conclusion.ConcludeDueAsync());

        // This tournament is neither due nor free of running games, the two things that would stop
        // a sweep; the operator's call concludes it all the same.
        var live = await GameTable.OpenTournamentAsync(s, 1);
        await s.AddEntryAsync(players[0].UserId, live, score: 7, endedAfterMs: null);
        var summary = (await s.AdminAsync(HttpMethod.Post, $"tournaments/{live}/conclude")).Json.GetProperty("data");
        // The exact comparison relies on the fixture's clock standing still between the call and
        // this reading. Concluding early moves both the end and the result time to the present.
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        Assert.Equal(("CONCLUDED", now, now), (summary.GetProperty("status").GetString(), summary.GetProperty("ends_at").GetInt64(), summary.GetProperty("result_out_at").GetInt64()));
        // The unfinished game is ranked with the 7 points it had at that moment.
        Assert.Equal(7, Assert.Single((await players[0].LeaderboardAsync(live)).currentUser!).score);
        (await s.AdminAsync(HttpMethod.Post, "tournaments/424242/conclude")).AssertError(400, "error", "ER10404");
    }
}
