/*
 * Plays games over a live socket and recomputes the dice and the board from the seed the server
 * stored, to show that the deal was fixed by the hash sent at set-up. The first test reads the
 * seed from the database, plays thirty moves across a server restart while keeping the frames,
 * then checks the revealed seed against the dice dealt and the REST replay. AssertSeedNowhereAsync
 * has to run while the game is still going, so it comes just before the last move.
 * AssertBoardDerives repeats the board's derivation from FairDeal.Pick. The second test covers who
 * may read a replay and which client seeds are accepted.
 */
using System.Security.Cryptography;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games;

namespace Kobrin.Server.Tests.Games;

/// <summary>Deals derived from a committed seed, revealed with the result, and replays of ended games, over the real socket.</summary>
public sealed class FairDealTests
{
    /// <summary>
    /// The check mark takes three bytes in UTF-8, so the derivation also depends on the seed's text
    /// surviving the socket and the restart unchanged.
    /// </summary>
    private const string ClientSeed = "my lucky seed ✓";

    [Fact]
    public async Task A_whole_game_re_derives_from_its_revealed_seed_which_nothing_shows_before_the_end()
    {
        var log = new LogCapture();
        await using var s = await ServerFixture.StartAsync(logSink: log);
        var token = (await s.SignInAsync()).access_token!;
        // The template's own order of values, one of them twice: the list is used as stored.
        var tournament = await GameTable.OpenTournamentAsync(s, 1, "total_no_of_moves = 30, dice = '[6,2,2,5,1,3,4]'");
        // Not an await using, because the client is replaced at the restart; both instances are
        // disposed by hand.
        var c = await GameClient.ConnectAsync(s.Server.SocketUrl, token, tournament);
        var setUp = (await c.InitAsync(clientSeed: ClientSeed)).data!.game!;
        // Reading the table is how the test knows the seed before the game reveals it.
        var seed = (await GameTable.ScalarAsync<string>(s, "SELECT fair_seed FROM game_deals"))!;

        // The commitment is the lower-case hex SHA-256 of the seed's raw bytes, not of its hex
        // text.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(Convert.FromHexString(seed))), setUp.fair_commit);
        Assert.Equal(64, seed.Length);
        Assert.True(setUp is { client_seed: ClientSeed, fair_seed: null });
        Assert.Equal([6, 2, 2, 5, 1, 3, 4], setUp.dice_list!);
        AssertBoardDerives(setUp, Convert.FromHexString(seed));

        await c.SendAsync(new StartTimeRequest { tournament_id = tournament, access_token = token, start_time = 5 });
        await c.ReceiveAsync<StartTimeResponse>(StartTimeResponse.Kind);
        // The dealt list keeps the dice in deal order for the derivation, while the train is used
        // up move by move.
        var dealt = new List<DiceNumber>(setUp.dice_dep!);
        var train = new Queue<DiceNumber>(setUp.dice_dep!);
        var confirmed = new List<DiceSelectionData>();
        var frames = new List<string>();
        for (var move = 0; move < 30; move++)
        {
            // The frames are copied out before the client is replaced, since the next client
            // starts a list of its own and the search for the seed needs both.
            if (move == 12)
            {
                // Another instance (here: the same one started again) deals the rest from the stored seed.
                frames.AddRange(c.Frames);
                await c.DisposeAsync();
                await s.RestartAsync();
                c = await GameClient.ConnectAsync(s.Server.SocketUrl, token, tournament);
                // A resume must not reveal the seed either. The local train carries on as it was,
                // so the dice after the restart have to continue the same sequence.
                Assert.Null((await c.InitAsync()).data!.game!.fair_seed);
            }
            // At 350 units a second and 150 a die, one second scrolls in about 2.3 dice. A move
            // uses at most one, so the refills keep pace.
            s.Clock.Advance(TimeSpan.FromSeconds(1));
            if (train.Count <= 3)
            {
                var refill = await c.RefillAsync();
                dealt.AddRange(refill);
                refill.ForEach(train.Enqueue);
            }
            // With 29 moves made and one left the game is still running; after the last selection
            // the replay would no longer be refused.
            if (move == 29)
                await AssertSeedNowhereAsync(s, token, setUp.session_id!, seed, frames.Concat(c.Frames), log);
            // Moves 4 and 9 are skips, sent as index 0 with value 0, and take no die off the
            // train. Tuple items are evaluated left to right, so Peek reads the index of the same
            // die that Dequeue then removes.
            var (index, value) = move is 4 or 9 ? (0, 0) : (train.Peek().index, train.Dequeue().number);
            confirmed.Add((await c.SelectAsync(index, value)).data!);
        }
        // Without a refill the checks below would cover nothing but the opening dice.
        Assert.True(dealt.Count > setUp.dice_dep!.Count, "the game needed refills");

        var result = (await c.SubmitAsync(confirmed[^1].score)).data!;
        await c.DisposeAsync();
        Assert.Equal(seed, result.fair_seed);
        // The commitment comes from the set-up and not from the result, so a seed swapped during
        // the game would not match it.
        Assert.True(FairDeal.Verify(result.fair_seed, setUp.fair_commit, setUp.client_seed, setUp.dice_list, dealt));
        Assert.Equal(dealt.Select(d => d.number), FairDeal.Train(Convert.FromHexString(seed), ClientSeed, [6, 2, 2, 5, 1, 3, 4], dealt.Select(d => d.index)).Select(d => d.number));
        Assert.DoesNotContain(log.Lines, line => line.Contains(seed, StringComparison.OrdinalIgnoreCase));

        // The replay: the game as it began with every die dealt, and each selection with the score the live game confirmed.
        var replay = (await s.GetAsync("user/game/replay?session_id=" + setUp.session_id, token)).As<GameReplayResponse>(GameReplayResponse.Kind).data!;
        Assert.True(replay is { fair_seed: not null } && replay.fair_seed == seed && replay.game!.fair_seed == seed && replay.result!.fair_seed == seed);
        Assert.Equal(dealt.Select(d => (d.index, d.number)), replay.game!.dice_dep!.Select(d => (d.index, d.number)));
        Assert.Equal(dealt.Select(d => d.number), replay.game.dice_train!);
        // The pucks stand where they began, although the live game has moved them since.
        Assert.Equal(setUp.pucks!.Select(p => (p.id, p.current_position)), replay.game.pucks!.Select(p => (p.id, p.current_position)));
        Assert.True(replay.game is { score: 0, total_moves: 30, current_skipped_count: 0, game_timer: 300, fair_commit: not null });
        Assert.Equal(
            confirmed.Select(d => (d.index, d.dice_number, d.turnNumber, d.sync_time, d.score, d.total_moves, d.current_skip_count)),
            replay.selections!.Select(d => (d.index, d.dice_number, d.turnNumber, d.sync_time, d.score, d.total_moves, d.current_skip_count)));
        // Pairs each selection with the next one; equal times are allowed, a step back is not.
        Assert.True(replay.selections!.Zip(replay.selections!.Skip(1)).All(p => p.First.received_at <= p.Second.received_at));
        Assert.Equal(result.score, replay.result!.score);
        Assert.Equal(result.score, replay.selections![^1].score);
        // Here the inputs all come from the replay itself, so a player can check a game from that
        // one reply.
        Assert.True(FairDeal.Verify(replay.fair_seed, replay.game.fair_commit, replay.game.client_seed, replay.game.dice_list, replay.game.dice_dep!));
    }

    [Fact]
    public async Task Only_the_players_own_ended_games_have_a_replay_and_a_client_seed_is_checked()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = (await s.SignInAsync()).access_token!;
        var other = (await s.SignInAsync("9876500000", "device-2")).access_token!;
        var tournament = await GameTable.OpenTournamentAsync(s, 1);
        await using var c = await GameClient.ConnectAsync(s.Server.SocketUrl, token, tournament);

        // Both seeds are refused before a game exists, so the count below stays at zero and the
        // same socket can still start a game.
        foreach (var refused in new[] { new string('x', 65), "line\nbreak" })
        {
            var error = (await c.InitAsync(clientSeed: refused)).error!;
            Assert.Equal(GameErrors.BadRequest, error.code);
        }
        Assert.Equal(0, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM games"));

        // Without a client seed of its own the server picks one and reports it.
        var game = (await c.InitAsync(clientSeed: "")).data!.game!;
        Assert.Matches("^[0-9a-f]{32}$", game.client_seed);
        Assert.Matches("^[0-9a-f]{64}$", game.fair_commit);
        // While the game runs its replay is refused with the GameOver code, carried in the body
        // under HTTP status 200.
        var path = "user/game/replay?session_id=" + game.session_id;
        (await s.GetAsync(path, token)).AssertError(200, GameReplayResponse.Kind, GameErrors.GameOver);

        // Once submitted, the game opens to its owner, while another player gets the same NoGame
        // as for a session that does not exist.
        await c.SubmitAsync(0);
        (await s.GetAsync(path, token)).AssertType(GameReplayResponse.Kind);
        (await s.GetAsync(path, other, "device-2")).AssertError(200, GameReplayResponse.Kind, GameErrors.NoGame);
        foreach (var unknown in new[] { "", "nope", new string('a', 65), "' OR 1=1 --" })
            (await s.GetAsync("user/game/replay?session_id=" + Uri.EscapeDataString(unknown), token)).AssertError(200, GameReplayResponse.Kind, GameErrors.NoGame);
        Assert.Equal(401, (await s.GetAsync(path)).Status);
    }

    /// <summary>Before the end: no socket frame, no REST reply about the game, and no line of the log so far holds the seed.</summary>
    private static async Task AssertSeedNowhereAsync(ServerFixture s, string token, string session, string seed, IEnumerable<string> frames, LogCapture log)
    {
        var rest = new[]
        {
            await s.GetAsync("user/game/result?session_id=" + session, token),
            await s.GetAsync("user/game/replay?session_id=" + session, token),
            await s.GetAsync("user/game/history?page_id=1&page_size=10", token),
            await s.GetAsync("ludo/lobby", token),
        };
        // The replay is the second request above; its refusal proves the search ran before the
        // end.
        Assert.Equal(GameErrors.GameOver, rest[1].ErrorCode);
        // Case is ignored because hex digits could also be written in capitals.
        Assert.All(frames.Concat(rest.Select(r => r.Body)).Concat(log.Lines), text => Assert.DoesNotContain(seed, text, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The board by the README's rules, written apart from the dealer: in puck id order, additional pucks draw their
    /// colour from ":extra:", pucks on the track their square from ":enemy:" among squares 1–50 not yet taken, and
    /// every enemy its bounty multiplier from ":bounty:".
    /// </summary>
    private static void AssertBoardDerives(GameFinalData setUp, byte[] seed)
    {
        // The order matters, as Pick's result 0 to 2 is an index into this list.
        string[] colours = ["green", "yellow", "blue"];
        var baseBounty = new Dictionary<string, int> { ["green"] = 5, ["yellow"] = 10, ["blue"] = 5 };
        var extras = Enumerable.Range(1, 4).SelectMany(n => setUp.additional_pucks!.ForPuck(n)!).ToList();
        var free = Enumerable.Range(1, 50).ToList();
        // Each puck on the track takes a square off the shared list, so another order would give
        // other squares. With picks 0 and 0 the first puck gets square 1 and the next square 2.
        foreach (var puck in setUp.pucks!.Where(p => p.type != Puck.UserPuckType).Concat(extras).OrderBy(p => p.id))
        {
            var colour = extras.Contains(puck) ? colours[FairDeal.Pick(seed, setUp.client_seed!, ":extra:", puck.id, 3)] : puck.color!;
            Assert.Equal(colour, puck.color);
            // A puck at -1 is off the track and draws no square, which leaves the list as it was
            // for the next one.
            if (puck.starting_position != -1)
            {
                var square = free[FairDeal.Pick(seed, setUp.client_seed!, ":enemy:", puck.id, free.Count)];
                free.Remove(square);
                Assert.Equal(square, puck.starting_position);
            }
            // The pick of 0 to 2 becomes a multiplier of 1 to 3: a yellow puck with pick 2 is
            // worth 10 * 3 = 30.
            Assert.Equal(baseBounty[colour] * (1 + FairDeal.Pick(seed, setUp.client_seed!, ":bounty:", puck.id, 3)), puck.bounty);
        }
        Assert.Equal(14, 50 - free.Count);
    }
}
