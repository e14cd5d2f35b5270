/*
 * Plays games over a WebSocket until cancelled and checks what the server reports against its own
 * record. RunAsync calls PlayAsync once per connection; when a connection fails it waits for the
 * server's health check and starts over. The fields outlive the connection: _game is the set-up
 * being played, _values the selections that count, _unconfirmed one that was sent but not
 * answered. PlayAsync replays the unanswered selection first, then InitAsync fetches the game, and
 * only after that are dice selected or a score submitted.
 */
using System.Net.WebSockets;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games;
using Kobrin.Server.Games.Rules;

namespace Kobrin.CrashCycle;

/// <summary>
/// A player that keeps playing through the crashes. It counts a selection as confirmed only when its confirmation
/// arrived; after every lost connection it replays what was not confirmed, as the app does, and checks that the
/// resumed game holds every confirmed selection with the score the rules give for them.
/// </summary>
public sealed class CycleBot(ServerProcess server, string token, CycleTally tally)
{
    private GameFinalData? _game;
    private readonly List<int> _values = [];
    /// <summary>
    /// A selection goes in before it is sent and comes out once a reply is read, so an exception in
    /// between leaves it here for the next connection to replay. As selections go out one at a
    /// time, it holds at most one.
    /// </summary>
    private readonly List<DiceData> _unconfirmed = [];
    private readonly List<DiceNumber> _train = [];
    /// <summary>
    /// Runs on over all games without a reset, so each selection gets its own turn number and
    /// sync_time.
    /// </summary>
    private int _turn;
    /// <summary>
    /// Zero until the first tournament is opened; InitAsync replaces it when the tournament takes
    /// no more entries.
    /// </summary>
    private int _tournament;
    /// <summary>
    /// Index of the last die taken from _train; dice at or below it are passed over.
    /// </summary>
    private int _lastIndex;

    /// <summary>Every session this bot played, with its confirmed values in order.</summary>
    public List<(string Session, int[] Values)> Played { get; } = [];

    public async Task RunAsync(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await PlayAsync(ct);
            }
            catch (Exception) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is WebSocketException or HttpRequestException or IOException or OperationCanceledException)
            {
                // This wait needs a try of its own, since an exception thrown inside a catch block
                // does not reach the catch blocks beside it. Exceptions of other types are not
                // handled here: they end the bot's task and surface when it is awaited.
                try
                {
                    await server.WaitHealthyAsync(ct);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }
    }

    private async Task PlayAsync(CancellationToken ct)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(server.SocketUrl, ct);
        // The server's first message is read and dropped. AskAsync takes the next message as its
        // answer, so this one would otherwise pass for the reply to the first request.
        await ReceiveAsync(socket, ct);
        _tournament = _tournament == 0 ? await Lobby.NewTournamentAsync(server, ct) : _tournament;
        if (_unconfirmed.Count > 0)
        {
            var bulk = await AskAsync<BulkDiceSelectionResponse>(socket,
                new BulkDiceSelectionRequest { tournament_id = _tournament, access_token = token, dice = [.. _unconfirmed] }, ct);
            // Replayed in order: every one processed or accepted now counts; the first refused ends the replay.
            foreach (var d in _unconfirmed)
            {
                var data = bulk.data!;
                // True when the die's index is neither among the processed ones nor among the
                // unprocessed ones with ValidStatus. With die 7 sent and 7 listed as processed, it
                // is false and the value counts.
                if (data.processed!.data!.Concat(data.unprocessed!.data!.Where(u => u.status == DiceData.ValidStatus)).All(x => x.index != d.index))
                    break;
                _values.Add(d.dice_number);
                Interlocked.Increment(ref tally.Recovered);
            }
            // Reached only when the replay was answered; if the connection failed first, the entry
            // stays for another try.
            _unconfirmed.Clear();
        }
        // Has to follow the replay: the checks compare the server's moves and score with _values,
        // which must already include what was recovered.
        await InitAsync(socket, ct);
        while (!ct.IsCancellationRequested)
        {
            if (_game is null)
            {
                await InitAsync(socket, ct);
                continue;
            }
            // _game keeps the set-up from the start of the session, so total_moves is the full
            // number and not what was left at a resumption.
            if (_values.Count >= _game.total_moves)
            {
                await SubmitAsync(socket, ct);
                continue;
            }
            var next = _train.FirstOrDefault(d => d.index > _lastIndex);
            if (next is null)
            {
                var refill = await AskAsync<DiceTrainResponse>(socket, new DiceTrainRequest { tournament_id = _tournament, access_token = token }, ct);
                _train.AddRange(refill.data?.dice_dep ?? []);
                // An empty refill is followed by a short pause, so the loop does not flood the
                // server with requests.
                if (refill.data?.dice_dep is not { Count: > 0 })
                    await Task.Delay(20, ct);
                continue;
            }
            // Moved on before sending, so the same die is not picked twice from one deal.
            _lastIndex = next.index;
            // The third selection of a bot gets sync_time 1_000_003, and the raised _turn goes out
            // as its turnNumber.
            var dice = new DiceData { id = 1, index = next.index, dice_number = next.number, sync_time = 1_000_000 + ++_turn };
            _unconfirmed.Add(dice);
            var reply = await AskAsync<Diceselectionconfirmation>(socket, new DiceSelectionRequest
            {
                dice_number = dice.dice_number, turnNumber = _turn, access_token = token, tournament_id = _tournament, id = 1,
                index = dice.index, sync_time = dice.sync_time,
            }, ct);
            _unconfirmed.Remove(dice);
            if (reply.data is not null)
            {
                _values.Add(dice.dice_number);
                Interlocked.Increment(ref tally.Confirmed);
            }
            else
            {
                // The game's clock ran out under it: its result tells the rest.
                await InitAsync(socket, ct);
            }
        }
    }

    /// <summary>Asks for the game: the one in play is resumed and checked, an ended one's result is checked.</summary>
    private async Task InitAsync(ClientWebSocket socket, CancellationToken ct)
    {
        var init = await AskAsync<InitGameResponse>(socket, new InitGameRequest
        {
            tournament_id = _tournament, access_token = token, session_id = _game?.session_id ?? "", app_version = "crash-cycle",
        }, ct);
        if (init.error is { } error)
        {
            // Its entries or seats used up: the bot goes on in a tournament of its own.
            if (error.code is GameErrors.TournamentNotLive or GameErrors.EntriesUsed or GameErrors.TournamentFull)
                _tournament = await Lobby.NewTournamentAsync(server, ct);
            else
                throw new InvalidOperationException("set-up refused: " + error.code + " " + error.message);
            return;
        }
        if (init.data?.result is { } result)
        {
            // Without a held game there is no board to score against. The check must come before
            // Finish, which clears both the game and its values.
            if (_game is not null)
                Check(result.score, "the result");
            Finish();
            return;
        }
        var game = init.data!.game!;
        if (_game is not null && game.session_id == _game.session_id)
        {
            Interlocked.Increment(ref tally.Resumed);
            // With 30 moves at the start and 12 confirmed, the resumed game must report 18 left.
            var moves = _game.total_moves - _values.Count;
            if (game.total_moves != Math.Max(0, moves))
                tally.Problem(ref tally.Lost, $"{game.session_id}: {game.total_moves} moves left, {moves} expected");
            Check(game.score, "the resumed game");
            Deal(game);
            return;
        }
        if (_game is not null)
        {
            // A new game while the old one still had moves: the old one must have ended with its confirmed moves counted.
            tally.Problem(ref tally.NotResumable, $"{_game.session_id} was not offered again ({_values.Count} moves confirmed)");
            // Records the old session in Played before _game is overwritten, so its confirmed
            // values can still be looked up in the database.
            Finish();
        }
        // Set for a new session only. A resumption leaves it alone, because Oracle replays every
        // value from the pucks of the first set-up.
        _game = game;
        Deal(game);
        Interlocked.Increment(ref tally.Games);
    }

    /// <summary>The dice of a set-up: those not used yet, from its first.</summary>
    private void Deal(GameFinalData game)
    {
        _train.Clear();
        _train.AddRange(game.dice_dep ?? []);
        // Makes the first listed die with an index of 1 or more the next one.
        _lastIndex = 0;
    }

    private async Task SubmitAsync(ClientWebSocket socket, CancellationToken ct)
    {
        var score = Oracle();
        await SendAsync(socket, new SubmitGameScoreRequest { score = score, tournament_id = _tournament, access_token = token, session_id = _game!.session_id }, ct);
        var first = await ReceiveAsync(socket, ct);
        // A message of SubmitGameScoreResponse.Kind may come ahead of the game's end; then the end
        // is the message after it, otherwise the first message is read as the end.
        var result = first.GetProperty("type").GetString() == SubmitGameScoreResponse.Kind ? await ReceiveAsync(socket, ct) : first;
        var end = result.Deserialize<GameEndResponse>(WireJson.Options)!;
        if (end.data is not null)
            Check(end.data.score, "the submitted game's result");
        Finish();
    }

    private void Finish()
    {
        // The values are copied, because the list is cleared just below and used again for the
        // next game.
        if (_game is not null)
            Played.Add((_game.session_id!, [.. _values]));
        _game = null;
        _values.Clear();
        _unconfirmed.Clear();
    }

    private void Check(int score, string what)
    {
        if (score != Oracle())
            tally.Problem(ref tally.Corrupted, $"{_game!.session_id}: {what} scores {score}, the rules {Oracle()} for {_values.Count} moves");
    }

    /// <summary>
    /// Builds the starting board without the user's puck and replays all of _values on it, so it
    /// needs a held game and gives the total for exactly the confirmed moves.
    /// </summary>
    private int Oracle()
    {
        var board = BoardState.FromDeal(_game!.pucks!.Where(p => p.type != Puck.UserPuckType), _game.additional_pucks);
        return BoardRules.Replay(board, _values).Score.Total;
    }

    /// <summary>
    /// Nothing matches a reply to its request: the next message is the answer, so only one request
    /// may be open at a time.
    /// </summary>
    private static async Task<T> AskAsync<T>(ClientWebSocket socket, object request, CancellationToken ct)
    {
        await SendAsync(socket, request, ct);
        return (await ReceiveAsync(socket, ct)).Deserialize<T>(WireJson.Options)!;
    }

    private static Task SendAsync(ClientWebSocket socket, object request, CancellationToken ct) =>
        socket.SendAsync(JsonSerializer.SerializeToUtf8Bytes(request, request.GetType(), WireJson.Options), WebSocketMessageType.Text, true, ct);

    private static async Task<JsonElement> ReceiveAsync(ClientWebSocket socket, CancellationToken ct)
    {
        var buffer = new byte[256 * 1024];
        var length = 0;
        // The 15 seconds cover the whole message, however many fragments it has. Running out
        // raises OperationCanceledException while ct is still live, which RunAsync treats as a
        // lost connection.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(TimeSpan.FromSeconds(15));
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            // Thrown as a WebSocketException so that an orderly close takes the same path as a
            // broken connection.
            if (result.MessageType == WebSocketMessageType.Close)
                throw new WebSocketException("closed by the server");
            length += result.Count;
            if (result.EndOfMessage)
                return JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
        }
    }
}
