/*
 * Plays a whole tournament from end to end: an operator creates it, four players play over
 * sockets, the server's own sweep concludes it and the winners collect. The scores come from real
 * moves, so the expected ranking is worked out from what the server returned instead of being
 * written down. The arrays for scores and sessions share the index of the players, and the
 * expected order maps a rank back to that index. Each player's result, award, wallet, profile and
 * history are then compared with that one order.
 */
using System.Text.Json;
using Kobrin.Protocol.Game;
using Kobrin.Server.Tests.Games;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class TournamentFlowTests
{
    [Fact]
    public async Task Four_players_of_an_operator_tournament_are_ranked_by_score_and_the_winners_collect_their_prizes_once()
    {
        await using var s = await ServerFixture.StartAsync();
        var players = await Player.SignInAsync(s, 4);
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // GEMS Evening Cup: 20 gems to enter, 500, 300 and 200 gems for ranks 1 to 3.
        var created = await s.AdminAsync(HttpMethod.Post, "tournaments",
            JsonSerializer.Serialize(new { template_id = 5, starts_at = now, ends_at = now + 600_000, result_out_at = now + 720_000 }));
        var tournament = created.Json.GetProperty("data").GetProperty("tournament_id").GetInt32();

        var scores = new long[4];
        var sessions = new string[4];
        for (var i = 0; i < players.Length; i++)
        {
            // The client is closed at the end of each pass, so the players play one after another
            // and their entries are created in array order.
            await using var client = await GameClient.ConnectAsync(s.Server.SocketUrl, players[i].Token, tournament);
            var game = (await client.InitAsync()).data!.game!;
            sessions[i] = game.session_id!;
            // Player i makes 2 x (i + 1) moves, that is 2, 4, 6 and 8. Each reply carries the
            // running score, so the last one assigned is the final score, and the submission must
            // confirm it.
            foreach (var dice in game.dice_dep!.Take(2 * (i + 1)))
                scores[i] = (await client.SelectAsync(dice.index, dice.number)).data!.score;
            Assert.Equal(scores[i], (long)(await client.SubmitAsync((int)scores[i])).data!.score);
        }
        Assert.Equal(4, (await s.AdminAsync(HttpMethod.Get, $"tournaments/{tournament}")).Json.GetProperty("data").GetProperty("entry_count").GetInt32());

        // Nobody asks: the sweep concludes the tournament once its results are out.
        s.Clock.Advance(TimeSpan.FromMilliseconds(720_000 + 5_000));
        // The clock now stands five seconds past the result time, but the sweep runs in the
        // background and needs real time to notice. The loop asks up to 500 times at 20 ms, about
        // ten seconds, and the check after it fails the test if that was not enough.
        for (var i = 0; i < 500 && await StatusAsync(s, tournament) != "CONCLUDED"; i++)
            await Task.Delay(20);
        Assert.Equal("CONCLUDED", await StatusAsync(s, tournament));

        // Games ended at the same moment, so equal scores go to the earlier entry.
        var expected = Enumerable.Range(0, 4).OrderByDescending(i => scores[i]).ThenBy(i => i).ToArray();
        // From here on expected[0] is the array index of the winner, expected[1] that of the
        // second, and so on.
        var board = await players[0].LeaderboardAsync(tournament);
        Assert.Equal(expected.Select(i => (int)players[i].UserId), board.leaderboard!.content!.Select(r => r.user_id));
        Assert.Equal(expected.Select(i => (int)scores[i]), board.leaderboard.content!.Select(r => r.score));
        Assert.Equal([500.0, 300, 200, 0], board.leaderboard.content!.Select(r => r.reward_amount));

        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();
        long[] prizes = [500, 300, 200, 0];
        for (var rank = 1; rank <= 4; rank++)
        {
            // The rank is turned into a player here: if the order were 3, 2, 1, 0, rank 1 would be
            // players[3], whose game is sessions[3].
            var player = players[expected[rank - 1]];
            var result = (await player.GetAsync($"user/game/result?session_id={sessions[expected[rank - 1]]}")).As<GameEndResponse>("gameResult");
            Assert.Equal(rank.ToString(), result.data!.rank);
            var before = await player.LeaderboardAsync(tournament);
            Assert.Equal((rank, prizes[rank - 1] > 0), (before.currentUser![0].rank, before.award!.eligible));
            // Each player asks twice. A winner gets a success both times and rank 4 is refused
            // both times; the balance below shows whether the second request paid again.
            for (var attempt = 0; attempt < 2; attempt++)
            {
                var reply = await player.CollectAsync(tournament);
                if (prizes[rank - 1] > 0)
                    reply.AssertType("awardCollectionRequest");
                else
                    reply.AssertError(400, "error", "ER10411");
            }
            var gems = await ledger.BalanceAsync(player.UserId, Currency.Gems);
            // A player starts with 100 gems and pays 20 to enter, so rank 1 ends with 580 and rank
            // 4 with 80. A double payment would give rank 1 1,080.
            Assert.Equal(100 - 20 + prizes[rank - 1], gems);
            var profile = await player.ProfileAsync();
            Assert.Equal((gems, prizes[rank - 1] > 0 ? 1 : 0, rank), ((long)profile.gems, profile.achievements!.games_won, (int)profile.achievements.best_rank));
            var history = Assert.Single((await player.HistoryAsync("page_id=1&page_size=10")).GameHistoryList!);
            // Rank 4 had nothing to collect, so its row must stay uncollected even after two
            // tries.
            Assert.Equal(("CONCLUDED", rank, prizes[rank - 1] > 0), (history.tournament_status, history.best_rank, history.reward_collected));
        }
    }

    private static async Task<string?> StatusAsync(ServerFixture s, int tournament) =>
        (await s.AdminAsync(HttpMethod.Get, $"tournaments/{tournament}")).Json.GetProperty("data").GetProperty("status").GetString();
}
