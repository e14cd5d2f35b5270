/*
 * Plays games through a live server and compares its replies, its REST answers and its database
 * rows with what the test worked out itself. StartGameAsync hands a test a signed-in player with a
 * running game; the caller owns the server and the client it returns. Game time moves when a test
 * advances the server's clock, so minutes pass at once. What the server does after a socket closes
 * happens on its own schedule, so tests poll in real time until the database or a counter shows
 * it.
 */
using System.Net.WebSockets;
using System.Text;
using Kobrin.Protocol.Ads;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Profile;
using Kobrin.Server.Games;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

/// <summary>Games played over a real socket against the real server on loopback with a temporary SQLite file.</summary>
public sealed class GameSocketTests
{
    /// <summary>
    /// Rebuilds the opening board from what the client was sent. The player's own pucks are left
    /// out, as FromDeal takes the enemies and the additional pucks. Moves then go through the
    /// server's own BoardRules, so the comparison covers the state the server keeps and reports.
    /// </summary>
    private static BoardState Oracle(GameFinalData game) =>
        BoardState.FromDeal(game.pucks!.Where(p => p.type != Puck.UserPuckType), game.additional_pucks);

    /// <summary>
    /// The template change is a piece of SQL that sets columns, such as "total_no_of_moves = 24",
    /// and the settings override the server's configuration before it starts. The caller must
    /// dispose the server and the client.
    /// </summary>
    private static async Task<(ServerFixture S, GameClient C, int Tournament)> StartGameAsync(
        string? templateChange = null, IDictionary<string, string?>? settings = null)
    {
        var s = await ServerFixture.StartAsync(settings);
        var login = await s.SignInAsync();
        var tournament = await GameTable.OpenTournamentAsync(s, 1, templateChange);
        var client = await GameClient.ConnectAsync(s.Server.SocketUrl, login.access_token!, tournament);
        // A refused entry fails here, so the tests can rely on Game being set.
        Assert.NotNull((await client.InitAsync(templateId: 1)).data?.game);
        return (s, client, tournament);
    }

    private static async Task<long> GemsAsync(ServerFixture s, string token) =>
        (long)(await s.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.gems;

    [Fact]
    public async Task A_whole_game_is_dealt_confirmed_and_scored_by_the_server()
    {
        var (s, c, tournament) = await StartGameAsync("total_no_of_moves = 24");
        // Disposal runs in reverse order, so the client closes its socket before the server stops.
        await using var _ = s;
        await using var __ = c;
        var game = c.Game!;

        Assert.Equal([1, 2, 3, 4], game.pucks!.Where(p => p.type == Puck.UserPuckType).Select(p => p.id));
        Assert.All(game.pucks!.Take(4), p => Assert.True(p is { color: "red", current_position: 0 }));
        var enemies = game.pucks!.Skip(4).ToList();
        Assert.All(enemies, e => Assert.Contains(e.color, new[] { "blue", "green", "yellow" }));
        Assert.All(enemies, e => Assert.True(e.bounty > 0 && e.current_position is >= -1 and <= 50));
        Assert.Contains(enemies, e => e.current_position == -1);
        Assert.All(new[] { 1, 2, 3, 4 }, n => Assert.NotEmpty(game.additional_pucks!.ForPuck(n)!));
        // The opening train has twelve dice numbered from 1, which leaves index 0 free to mean a
        // skip.
        Assert.Equal(Enumerable.Range(1, 12), game.dice_dep!.Select(d => d.index));
        Assert.All(game.dice_dep!, d => Assert.InRange(d.number, 1, 6));
        Assert.True(game is { total_moves: 24, initial_moves_size: 24, max_skipped_allowed: 5, turn_timer: 10, game_timer: 300 });
        Assert.True(game is { total_bonus_time: 60_000, bonus_time_used: 0, score: 0, board_length: 51, current_skipped_count: 0 });
        Assert.Equal(tournament, game.tournament_id);
        // The entry has taken 10 of the player's 100 gems.
        Assert.Equal(90, await GemsAsync(s, c.Token));

        await c.SendAsync(new StartTimeRequest { tournament_id = tournament, access_token = c.Token, start_time = 5 });
        await c.ReceiveAsync<StartTimeResponse>(StartTimeResponse.Kind);

        var board = Oracle(game);
        var train = new Queue<DiceNumber>(game.dice_dep!);
        for (var move = 0; move < 24; move++)
        {
            s.Clock.Advance(TimeSpan.FromSeconds(1));
            // Refilling at three or fewer keeps a die at hand for the next move and for the extra
            // selection after the loop.
            if (train.Count <= 3)
            {
                foreach (var d in await c.RefillAsync())
                    train.Enqueue(d);
            }
            // Move 5 is a skip: it takes no die and leaves the board as it is, but still uses up a
            // move.
            var (index, value) = move == 5 ? (0, 0) : (train.Peek().index, train.Dequeue().number);
            var confirmed = (await c.SelectAsync(index, value)).data!;
            if (value > 0)
                board = BoardRules.Move(board, value).State;
            Assert.True(confirmed.index == index && confirmed.dice_number == value && confirmed.turnNumber == move + 1);
            Assert.Equal(board.Score.Total, confirmed.score);
            // The count falls from 23 to 0, the skip included.
            Assert.Equal(23 - move, confirmed.total_moves);
        }
        // The die is dealt and unused, so the refusal can come only from the spent moves.
        Assert.Equal(GameErrors.GameOver, (await c.SelectAsync(train.Peek().index, train.Peek().number)).error?.code);

        // The claim is 1000 too high. The result must carry the server's own total, while the
        // claimed number is merely stored in submitted_score.
        var result = (await c.SubmitAsync(board.Score.Total + 1000)).data!;
        Assert.Equal(board.Score.Total, result.score);
        Assert.Equal(board.Score.Distance.ToString(), result.distance);
        Assert.Equal(board.Score.Knockouts.ToString(), result.pucks_knockedout);
        Assert.Equal("1", result.rank);
        Assert.Equal(4, result.game_left);

        // The same result must be readable over REST after the socket has answered.
        var rest = await s.GetAsync("user/game/result?session_id=" + game.session_id, c.Token);
        Assert.Equal(board.Score.Total, rest.As<GameEndResponse>(GameEndResponse.Kind).data!.score);
        Assert.Equal(board.Score.Total, await GameTable.ScalarAsync<long>(s, "SELECT best_score FROM tournament_best_scores"));
        Assert.Equal(board.Score.Total + 1000, await GameTable.ScalarAsync<long>(s, "SELECT submitted_score FROM games"));

        // Asked for by its session, the ended game answers with its result; without one, a new game starts.
        Assert.Equal(board.Score.Total, (await c.InitAsync(sessionId: game.session_id)).data!.result!.score);
        var next = await c.InitAsync();
        Assert.NotEqual(game.session_id, next.data!.game!.session_id);
    }

    [Fact]
    public async Task Refills_deal_what_has_scrolled_in_so_a_burst_of_requests_gains_nothing()
    {
        var (s, c, tournament) = await StartGameAsync();
        await using var _ = s;
        await using var __ = c;
        await c.SendAsync(new StartTimeRequest { tournament_id = tournament, access_token = c.Token, start_time = 5 });
        await c.ReceiveAsync<StartTimeResponse>(StartTimeResponse.Kind);

        s.Clock.Advance(TimeSpan.FromSeconds(6));
        var dealt = new List<DiceNumber>();
        // Twenty requests without any time passing share one allowance: 12 + 6 + 14 = 32 dice, of
        // which 12 came with the set-up, so indexes 13 to 32 arrive.
        for (var i = 0; i < 20; i++)
            dealt.AddRange(await c.RefillAsync());
        Assert.Equal(Enumerable.Range(13, 20), dealt.Select(d => d.index));   // a screen of 6, and 6 s at 350 over 150: 14 dice

        // Idle for half a minute, with all of them still unused: the strip has scrolled on, so the deal follows.
        s.Clock.Advance(TimeSpan.FromSeconds(30));
        var later = new List<DiceNumber>();
        for (var i = 0; i < 20; i++)
            later.AddRange(await c.RefillAsync());
        // Thirty seconds at 350 units over 150 a die are exactly 70 dice.
        Assert.Equal(70, later.Count);
        // The newest die can be played before the older ones, as dice need not be used in order.
        Assert.NotNull((await c.SelectAsync(later[^1].index, later[^1].number)).data);
    }

    [Fact]
    public async Task Cheating_selections_get_their_error_and_change_nothing()
    {
        var (s, c, _) = await StartGameAsync();
        await using var _s = s;
        await using var _c = c;
        var first = c.Game!.dice_dep![0];

        Assert.Equal(GameErrors.InvalidSelection, (await c.SelectAsync(500, 3)).error?.code);          // never dealt
        // Gives the next face, with 6 going round to 1, so the value is a possible throw but the
        // wrong one: 3 becomes 4.
        Assert.Equal(GameErrors.InvalidSelection, (await c.SelectAsync(first.index, first.number % 6 + 1)).error?.code); // wrong value
        Assert.Equal(GameErrors.InvalidSelection, (await c.SelectAsync(0, 4)).error?.code);            // a skip with a value
        // The sync time is set by hand so that the next lines can send the same selection with
        // another time and then with the same one.
        var accepted = (await c.SelectAsync(first.index, first.number, syncTime: 77)).data!;
        // One move of sixty is gone, so the three refused selections before it cost nothing.
        Assert.Equal(59, accepted.total_moves);
        Assert.Equal(GameErrors.InvalidSelection, (await c.SelectAsync(first.index, first.number, syncTime: 78)).error?.code); // used twice
        // The client's turn number has risen since, so the match does not rest on it. The reply
        // repeats the earlier confirmation and no second row is stored.
        var repeat = (await c.SelectAsync(first.index, first.number, syncTime: 77)).data!;               // the same selection again
        Assert.True(repeat.total_moves == 59 && repeat.score == accepted.score);
        Assert.Equal(1, await GameTable.ScalarAsync<long>(s, GameTable.SelectionCount));

        // The claimed 9999 is ignored in favour of the one confirmed selection.
        var result = await c.SubmitAsync(9999);
        Assert.Equal(accepted.score, result.data!.score);
        var second = c.Game.dice_dep![1];
        Assert.Equal(GameErrors.GameOver, (await c.SelectAsync(second.index, second.number)).error?.code);
        // After the end a batch is answered with NoGame, where a single selection gets GameOver.
        var late = await c.BulkAsync([new DiceData { id = 1, index = second.index, dice_number = second.number, sync_time = 5 }]);
        Assert.Equal(GameErrors.NoGame, late.error?.code);
        Assert.Equal(1, await GameTable.ScalarAsync<long>(s, GameTable.SelectionCount));
        // Submitting again returns the stored result, whatever score is claimed this time.
        Assert.Equal(accepted.score, (await c.SubmitAsync(1)).data!.score);
    }

    [Fact]
    public async Task Another_players_session_and_a_socket_bound_to_someone_else_are_refused()
    {
        var (s, a, tournament) = await StartGameAsync();
        await using var _s = s;
        await using var _a = a;
        var other = await s.SignInAsync("9123456780", "device-2");
        await using var b = await GameClient.ConnectAsync(s.Server.SocketUrl, other.access_token!, tournament);
        // The second player has a game of their own, so the refusals below are not for want of
        // one.
        await b.InitAsync();

        // Sent by hand, because SubmitAsync expects a result and would fail on the error reply.
        await b.SendAsync(new SubmitGameScoreRequest { score = 1, tournament_id = tournament, access_token = b.Token, session_id = a.Game!.session_id });
        var refused = await b.ReceiveAsync();
        Assert.Equal(GameErrors.NotYourGame, refused.GetProperty("error").GetProperty("code").GetString());
        var rest = await s.GetAsync("user/game/result?session_id=" + a.Game.session_id, b.Token);
        // Over REST a stranger's session looks like one that does not exist, unlike the socket's
        // NotYourGame.
        Assert.Equal(GameErrors.NoGame, rest.ErrorCode);

        // The token is valid but belongs to another player than the one this socket has served, so
        // the frame is refused.
        await a.SendAsync(new DiceSelectionRequest { access_token = other.access_token, tournament_id = tournament, sync_time = 3 });
        Assert.Equal(GameErrors.NotYourGame, (await a.ReceiveAsync()).GetProperty("error").GetProperty("code").GetString());
        Assert.Equal(0, await GameTable.ScalarAsync<long>(s, GameTable.SelectionCount));
        // Neither attempt ended a game: both players' games are still running.
        Assert.Equal(0, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM games WHERE ended_at IS NOT NULL"));
    }

    [Fact]
    public async Task An_expired_token_is_answered_with_the_authentication_code_and_changes_nothing()
    {
        var (s, c, _) = await StartGameAsync(settings: new Dictionary<string, string?> { ["Kobrin:Auth:AccessTokenLifetime"] = "00:01:00" });
        await using var _s = s;
        await using var _c = c;
        // One second past the configured one-minute lifetime, and well within the game's clock.
        s.Clock.Advance(TimeSpan.FromSeconds(61));
        var dice = c.Game!.dice_dep![0];
        // Sent by hand, since the answer has the type authentication and not that of a
        // confirmation.
        await c.SendAsync(new DiceSelectionRequest { dice_number = dice.number, access_token = c.Token, tournament_id = c.TournamentId, index = dice.index });
        var reply = await c.ReceiveAsync();
        Assert.Equal("authentication", reply.GetProperty("type").GetString());
        Assert.Equal(GameErrors.TokenExpired, reply.GetProperty("error").GetProperty("code").GetString());

        // A new token is enough to go on over the same socket. The selection then leaves 59 moves,
        // so the refused one was not counted.
        c.Token = (await s.SignInAsync()).access_token!;
        Assert.Equal(59, (await c.SelectAsync(dice.index, dice.number)).data!.total_moves);
    }

    [Fact]
    public async Task Bad_frames_get_an_error_and_the_connection_stays_up()
    {
        var (s, c, _) = await StartGameAsync();
        await using var _s = s;
        await using var _c = c;
        // Sends one frame and reads one reply. A frame answered twice or not at all would shift
        // the replies after it and fail a later check.
        async Task<string?> CodeAfter(Func<Task> send)
        {
            await send();
            var reply = await c.ReceiveAsync();
            return reply.GetProperty("error").GetProperty("code").GetString();
        }

        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("hello\n")));
        // Valid JSON, but not an object; in the next frame the type is a number instead of text.
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("[1,2]")));
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("{\"type\":7}")));
        // The type is read off the frame's text without a document: the rest of the text must be JSON all the same.
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("{\"type\":\"puckReachHome\"} {}")));
        // The type is complete and readable here, and the text breaks off after it.
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("{\"type\":\"puckReachHome\",\"x\":[1,")));
        // A type inside a nested object does not count, and of two at the top level the last one
        // wins. Reading either of the others would find bonusTime, a known type.
        Assert.Equal(GameErrors.UnknownType, await CodeAfter(() => c.SendRawAsync("{\"a\":{\"type\":\"bonusTime\"},\"type\":\"bonusTime\",\"type\":\"puckReachHome\"}")));
        Assert.Equal(GameErrors.UnknownType, await CodeAfter(() => c.SendRawAsync("{\"type\":\"puckReachHome\"}")));
        // The type is known, but a field holds text where a number belongs.
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("{\"type\":\"diceSelectionRequest\",\"index\":\"seven\"}")));
        // Even a frame over the size limit gets an error reply and does not cost the connection.
        Assert.Equal(GameErrors.FrameTooLarge, await CodeAfter(() => c.SendRawAsync("{\"type\":\"" + new string('x', 70_000) + "\"}")));
        // A socket's buffer starts small and grows: a long message within the limit still arrives whole.
        Assert.Equal(GameErrors.UnknownType, await CodeAfter(() => c.SendRawAsync("{\"pad\":\"" + new string('x', 30_000) + "\",\"type\":\"puckReachHome\"}")));
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendBytesAsync([1, 2, 3], WebSocketMessageType.Binary)));
        Assert.Equal("ER00001", await CodeAfter(() => c.SendRawAsync("{\"type\":\"bonusTime\",\"tournament_id\":1}")));
        // Text that is not Unicode is the client's mistake, not the server's.
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("{\"type\":\"initGameRequest\",\"access_token\":\"\\ud800\"}")));
        // With a valid token the request gets past sign-in, so the broken text is met in the
        // session id. An escaped half of a surrogate pair is valid JSON syntax but cannot become a
        // string.
        Assert.Equal(GameErrors.BadRequest, await CodeAfter(() => c.SendRawAsync("{\"type\":\"initGameRequest\",\"access_token\":\"" + c.Token + "\",\"session_id\":\"\\udc00x\"}")));

        // After all the bad frames the game is untouched, and its first move leaves 59.
        var dice = c.Game!.dice_dep![0];
        Assert.Equal(59, (await c.SelectAsync(dice.index, dice.number)).data!.total_moves);
    }

    [Fact]
    public async Task A_null_entry_in_a_replay_is_corrupted_and_the_entries_around_it_are_classified()
    {
        var (s, c, tournament) = await StartGameAsync();
        await using var _s = s;
        await using var _c = c;
        var d = c.Game!.dice_dep![0];
        // Written as raw text to put a null in the middle of the wire format, in front of a good
        // entry.
        await c.SendRawAsync($$"""
            {"type":"bulkDiceSelectionRequest","tournament_id":{{tournament}},"access_token":"{{c.Token}}",
             "dice":[null,{"id":1,"index":{{d.index}},"dice_number":{{d.number}},"sync_time":1000001}]}
            """);
        var bulk = await c.ReceiveAsync<BulkDiceSelectionResponse>(BulkDiceSelectionResponse.Kind);
        // One corrupted entry marks the whole batch, even though the entry beside it is accepted.
        Assert.Equal("corrupted", bulk.status);
        Assert.Single(bulk.data!.corrupted!.data!);
        Assert.Equal(d.index, Assert.Single(bulk.data.unprocessed!.data!).index);
        // The good entry was applied and used one move; the null used none.
        Assert.Equal(59, (await c.InitAsync()).data!.game!.total_moves);
    }

    [Fact]
    public async Task Game_slots_are_kept_only_for_existing_tournaments_while_a_socket_serves_them()
    {
        var (s, c, tournament) = await StartGameAsync();
        await using var _s = s;
        var hub = s.Server.Services.GetRequiredService<GameHub>();
        Assert.Equal(1, hub.SlotCount);
        // Three hundred ids without a tournament must leave no slot behind, or the hub would grow
        // with each made-up id.
        for (var id = 100_000; id < 100_300; id++)
        {
            c.TournamentId = id;
            Assert.Equal(GameErrors.TournamentNotLive, (await c.InitAsync()).error?.code);
        }
        Assert.Equal(1, hub.SlotCount);

        c.TournamentId = tournament;
        // The failed requests left Game unchanged, so its dice still fit the real tournament.
        var d = c.Game!.dice_dep![0];
        Assert.Equal(59, (await c.SelectAsync(d.index, d.number)).data!.total_moves);
        await c.DisposeAsync();
        // The server lets go of the slot some time after the close, so this waits up to five
        // seconds of real time.
        for (var i = 0; i < 500 && hub.SlotCount > 0; i++)
            await Task.Delay(10);
        Assert.Equal(0, hub.SlotCount);
        // The time the player left is kept in the database, so it outlives the slot in memory.
        Assert.NotNull(await GameTable.ScalarAsync<long?>(s, "SELECT away_since FROM games"));
    }

    [Fact]
    public async Task Sockets_that_do_not_sign_in_are_capped_per_source_and_closed_after_thirty_seconds()
    {
        // The client from StartGameAsync has signed in and does not count towards the cap, so
        // three silent sockets still fit.
        var (s, c, tournament) = await StartGameAsync(settings: new Dictionary<string, string?> { ["Kobrin:Games:MaxUnauthenticatedSocketsPerSource"] = "3" });
        await using var _s = s;
        await using var _c = c;
        async Task<ClientWebSocket> OpenAsync()
        {
            var socket = new ClientWebSocket();
            await socket.ConnectAsync(s.Server.SocketUrl, CancellationToken.None);
            // Reading the greeting makes sure the server has taken the socket in before the next
            // one is opened.
            var first = new byte[4096];
            Assert.Equal(WebSocketMessageType.Text, (await socket.ReceiveAsync(first, CancellationToken.None)).MessageType);
            return socket;
        }
        var silent = new List<ClientWebSocket>();
        for (var i = 0; i < 3; i++)
            silent.Add(await OpenAsync());
        // The fourth silent socket is turned away during the handshake, so the connect call itself
        // throws.
        await Assert.ThrowsAsync<WebSocketException>(OpenAsync);

        // One second short of the limit, then the last one below: the silent sockets are closed at
        // thirty seconds, while the signed-in one has been used in between.
        s.Clock.Advance(TimeSpan.FromSeconds(29));
        var d = c.Game!.dice_dep![0];
        Assert.Equal(59, (await c.SelectAsync(d.index, d.number)).data!.total_moves);
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        foreach (var socket in silent)
        {
            // The server has to start the close itself and give PolicyViolation as its reason.
            var end = await socket.ReceiveAsync(new byte[256], timeout.Token);
            Assert.Equal((WebSocketMessageType.Close, WebSocketCloseStatus.PolicyViolation), (end.MessageType, socket.CloseStatus));
            socket.Dispose();
        }

        // The signed-in socket is not affected, and the source may open new ones again.
        var waiting = s.Server.Services.GetRequiredService<UnauthenticatedSockets>();
        // The count falls after the close frames have gone out, so opening a new socket at once
        // could still meet the cap.
        for (var i = 0; i < 500 && waiting.Count("127.0.0.1") > 0; i++)
            await Task.Delay(10);
        d = c.Game!.dice_dep![1];
        Assert.Equal(58, (await c.SelectAsync(d.index, d.number)).data!.total_moves);
        // Connecting throws if the source is still over its cap.
        await using var next = await GameClient.ConnectAsync(s.Server.SocketUrl, c.Token, tournament);
    }

    [Fact]
    public async Task A_restarted_server_resumes_the_game_and_classifies_the_replay_once()
    {
        var (s, c, tournament) = await StartGameAsync();
        await using var _s = s;
        var game = c.Game!;
        var sent = new List<DiceData>();
        var board = Oracle(game);
        for (var i = 0; i < 3; i++)
        {
            var d = game.dice_dep![i];
            // The times match the ones SelectAsync makes up, 1000000 plus the turn, so that the
            // server recognises the third entry when it is sent again.
            sent.Add(new DiceData { id = 1, index = d.index, dice_number = d.number, sync_time = 1_000_001 + i });
            Assert.NotNull((await c.SelectAsync(d.index, d.number)).data);
            board = BoardRules.Move(board, d.number).State;
        }
        await c.DisposeAsync();
        await s.RestartAsync();

        // The last confirmation was lost and one more selection never reached the server.
        var unsent = game.dice_dep![3];
        // One entry the server has already stored and one it has not seen, so a single batch needs
        // both answers.
        List<DiceData> unconfirmed = [sent[2], new DiceData { id = 1, index = unsent.index, dice_number = unsent.number, sync_time = 9 }];
        board = BoardRules.Move(board, unsent.number).State;
        await using var again = await GameClient.ConnectAsync(s.Server.SocketUrl, c.Token, tournament);
        var bulk = await again.BulkAsync(unconfirmed);
        Assert.Null(bulk.error);
        // The known entry comes back as processed without moving the board again; the new one is
        // applied and listed as valid.
        Assert.Equal([sent[2].index], bulk.data!.processed!.data!.Select(d => d.index));
        Assert.Equal([unsent.index], bulk.data.unprocessed!.data!.Where(d => d.status == "valid").Select(d => d.index));
        Assert.Empty(bulk.data.corrupted!.data!);

        var twice = await again.BulkAsync(unconfirmed);
        // The second time both are known, so a client may repeat the batch until it gets an
        // answer.
        Assert.Equal(2, twice.data!.processed!.data!.Count);
        Assert.Empty(twice.data.unprocessed!.data!);

        var resumed = (await again.InitAsync()).data!.game!;
        Assert.Equal(game.session_id, resumed.session_id);
        Assert.Equal(board.Score.Total, resumed.score);
        // Four dice are used, three sent live and one in the batch: 60 less 4 is 56.
        Assert.Equal(56, resumed.total_moves);
        Assert.DoesNotContain(resumed.dice_dep!, d => d.index <= 4);
        Assert.Equal(board.UserPositions[0], resumed.pucks![0].current_position);
        // Resuming charges no second entry fee.
        Assert.Equal(90, await GemsAsync(s, c.Token));
    }

    [Fact]
    public async Task Time_away_is_charged_to_the_bonus_time_and_running_out_of_it_ends_the_game()
    {
        var (s, c, tournament) = await StartGameAsync();
        await using var _s = s;
        async Task<GameClient> AwayAndBackAsync(GameClient client, int seconds)
        {
            await client.DisposeAsync();
            // The clock may only be moved after the server has stored the start of the absence;
            // moved earlier, the time would not count as time away.
            for (var i = 0; i < 200 && await GameTable.ScalarAsync<long?>(s, "SELECT away_since FROM games") is null; i++)
                await Task.Delay(10);
            s.Clock.Advance(TimeSpan.FromSeconds(seconds));
            return await GameClient.ConnectAsync(s.Server.SocketUrl, client.Token, tournament);
        }

        var back = await AwayAndBackAsync(c, 5);
        Assert.Equal(5_000, (await back.BonusTimeAsync()).data!.bonus_time_used);
        var resumed = (await back.InitAsync()).data!.game!;
        Assert.Equal(5_000, resumed.bonus_time_used);
        Assert.Equal(300, resumed.game_timer);                 // the clock stood still while away

        // 5 s and 70 s make 75 s, more than the 60 s of bonus, so the time used stops at the
        // total. The first request still reports it, and the selection and the request after that
        // get GameOver.
        await using var last = await AwayAndBackAsync(back, 70);
        var spent = (await last.BonusTimeAsync()).data!;
        Assert.Equal(spent.total_bonus_time, spent.bonus_time_used);
        var dice = resumed.dice_dep![0];
        Assert.Equal(GameErrors.GameOver, (await last.SelectAsync(dice.index, dice.number)).error?.code);
        Assert.Equal(GameErrors.GameOver, (await last.BonusTimeAsync()).error?.code);
    }

    [Fact]
    public async Task The_late_close_of_a_replaced_socket_charges_no_time_away()
    {
        var (s, old, tournament) = await StartGameAsync();
        await using var _s = s;
        // The second socket takes over the same game while the first is still open, so the close
        // of the first comes late.
        await using var current = await GameClient.ConnectAsync(s.Server.SocketUrl, old.Token, tournament);
        Assert.Equal(old.Game!.session_id, (await current.InitAsync()).data!.game!.session_id);

        await old.DisposeAsync();
        // The server handles the close after its close frame; give it the moment it needs to get that wrong.
        for (var i = 0; i < 10 && await GameTable.ScalarAsync<long?>(s, "SELECT away_since FROM games") is null; i++)
            await Task.Delay(10);
        // Had the old socket's close marked the player as away, the next ten seconds would be
        // charged as 10000 of bonus time.
        Assert.Null(await GameTable.ScalarAsync<long?>(s, "SELECT away_since FROM games"));
        s.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(0, (await current.BonusTimeAsync()).data!.bonus_time_used);
    }

    [Fact]
    public async Task An_abandoned_game_ends_when_its_clock_and_bonus_run_out_and_counts_for_the_tournament()
    {
        var (s, c, _) = await StartGameAsync();
        await using var _s = s;
        var dice = c.Game!.dice_dep![0];
        var score = (await c.SelectAsync(dice.index, dice.number)).data!.score;
        await c.DisposeAsync();
        for (var i = 0; i < 200 && await GameTable.ScalarAsync<long?>(s, "SELECT away_since FROM games") is null; i++)
            await Task.Delay(10);

        // The 300 s clock and the 60 s of bonus both run out, with 40 s to spare for the grace.
        s.Clock.Advance(TimeSpan.FromSeconds(300 + 60 + 40));
        // Nobody connects again, so the server has to end the game by itself; the test waits up to
        // five seconds of real time for it.
        for (var i = 0; i < 500 && await GameTable.ScalarAsync<long?>(s, "SELECT ended_at FROM games") is null; i++)
            await Task.Delay(10);
        Assert.Equal("clock", await GameTable.ScalarAsync<string>(s, "SELECT end_reason FROM games"));
        // The whole bonus is charged although the player did not come back.
        Assert.Equal(60_000, await GameTable.ScalarAsync<long>(s, "SELECT bonus_used_ms FROM games"));
        Assert.Equal(score, await GameTable.ScalarAsync<long>(s, "SELECT best_score FROM tournament_best_scores"));
    }

    [Fact]
    public async Task Entry_is_charged_once_within_the_entry_rule_and_the_balance()
    {
        var (s, c, _) = await StartGameAsync("max_entries_per_user = 1");
        await using var _s = s;
        await using var _c = c;
        var session = c.Game!.session_id;
        Assert.Equal(session, (await c.InitAsync()).data!.game!.session_id);   // a resume, not a second entry
        Assert.Equal(90, await GemsAsync(s, c.Token));
        // Ends the one allowed game, so the next request is a real second entry and not a resume.
        await c.SubmitAsync(0);
        Assert.Equal(GameErrors.EntriesUsed, (await c.InitAsync()).error?.code);

        // The fee of 1000 is far above the 90 gems left, and the refusal must not take any of
        // them.
        var dear = await GameTable.OpenTournamentAsync(s, 5, "entry_fee_amount = 1000");
        c.TournamentId = dear;
        Assert.Equal(GameErrors.InsufficientBalance, (await c.InitAsync()).error?.code);
        Assert.Equal(90, await GemsAsync(s, c.Token));

        c.TournamentId = await GameTable.OpenTournamentAsync(s, 3);
        Assert.Equal(GameErrors.TournamentNotLive, (await c.InitAsync()).error?.code);  // the tier is still locked
        // A tournament that does not exist gets the same code as a locked one.
        c.TournamentId = 4242;
        Assert.Equal(GameErrors.TournamentNotLive, (await c.InitAsync()).error?.code);
        // Of all the attempts, the first alone has left an entry.
        Assert.Equal(1, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM entries"));
    }

    [Fact]
    public async Task An_ad_entry_needs_a_fresh_valid_proof_with_a_nonce_the_server_handed_out_and_each_works_once()
    {
        const string key = "ads-key-for-tests";
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:AdsKey"] = key,
            ["Kobrin:Games:MaxAdEntriesPerDay"] = "2",
        });
        var login = await s.SignInAsync();
        var other = await s.SignInAsync("9123456789", device: "device-2");
        var tournament = await GameTable.OpenTournamentAsync(s, 2);
        await using var c = await GameClient.ConnectAsync(s.Server.SocketUrl, login.access_token!, tournament);
        // Taken once, so the age of each proof can be set against it even after the clock has
        // moved.
        var now = s.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        // The nonce is asked for with a player's token and device, which lets one player's nonce
        // be tried by another below.
        async Task<string> NonceAsync(string token, string device = ServerFixture.Device) =>
            (await s.GetAsync("ads/rewarded?template_id=2", token, device)).As<RewardedAdResponse>(Kobrin.Protocol.Constants.SERVER_Resp_RewardedAd).data!.nonce!;
        var nonce = await NonceAsync(c.Token);
        // The defaults make a valid proof once a good nonce is given, so a bad case differs from
        // it in one point.
        string Proof(string? withNonce, bool watched = true, string template = "2", long? at = null, string signKey = key) =>
            AdWatchProof.Create(new AdWatchRecord
            {
                watch_ad = watched, template_id = template, watch_ad_callback_time = (at ?? now).ToString(), nonce = withNonce,
            }, signKey);

        // In order: no proof, unreadable text, an ad not watched, another template, an hour too
        // old, a different key, no nonce, an invented nonce and another player's nonce.
        foreach (var bad in new string?[]
        {
            null, "garbage", Proof(nonce, watched: false), Proof(nonce, template: "1"), Proof(nonce, at: now - 3_600_000),
            Proof(nonce, signKey: "other"), Proof(null), Proof("made-up-nonce"), Proof(await NonceAsync(other.access_token!, "device-2")),
        })
            Assert.Equal(GameErrors.AdProofRefused, (await c.InitAsync(ad: bad)).error?.code);
        (await s.GetAsync("ads/rewarded?template_id=1", c.Token)).AssertError(400, "error", "ER10404");
        (await s.GetAsync("ads/rewarded?template_id=x", c.Token)).AssertError(400, "error", "ER10400");

        // The same nonce was in several refused proofs and is still good, so a refusal does not
        // use it up.
        var good = Proof(nonce);
        Assert.NotNull((await c.InitAsync(ad: good)).data!.game);
        // The ad pays for the entry, so the balance stays at 100.
        Assert.Equal(100, await GemsAsync(s, c.Token));
        await c.SubmitAsync(0);
        Assert.Equal(GameErrors.AdProofRefused, (await c.InitAsync(ad: good)).error?.code);
        s.Clock.Advance(TimeSpan.FromSeconds(1));
        // The proof is freshly signed with the current time, so the used nonce is what gets it
        // refused.
        Assert.Equal(GameErrors.AdProofRefused, (await c.InitAsync(ad: Proof(nonce, at: now + 1000))).error?.code);

        // A second ad pays for a second entry; a third within the day is over the daily number.
        Assert.NotNull((await c.InitAsync(ad: Proof(await NonceAsync(c.Token), at: now + 1000))).data!.game);
        await c.SubmitAsync(0);
        // The proof and its nonce are good; it fails on the limit of two a day set above, as the
        // word today in the message shows.
        var third = await c.InitAsync(ad: Proof(await NonceAsync(c.Token), at: now + 1000));
        Assert.Equal(GameErrors.AdProofRefused, third.error?.code);
        Assert.Contains("today", third.error!.message);
        // Two rows for two paid entries: refused proofs are not recorded.
        Assert.Equal(2, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM ad_watch_proofs"));

        // Asking in a loop fills no table: the third entry's nonce is still unused, and only so many may be.
        var unused = 1;
        // Counts nonces until the server answers with something else. The bound of ten ends the
        // loop if it does not, and the count would then be 11.
        for (var i = 0; i < 10 && (await s.GetAsync("ads/rewarded?template_id=2", c.Token)).Type == Kobrin.Protocol.Constants.SERVER_Resp_RewardedAd; i++)
            unused++;
        Assert.Equal(Kobrin.Server.Ads.AdNonces.MaxOutstanding, unused);
    }
}
