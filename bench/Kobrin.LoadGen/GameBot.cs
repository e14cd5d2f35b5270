/*
 * Plays one whole game over a single socket, strictly one request and then its answer, so replies
 * need no matching beyond a check of the dice index. RunAsync sets the game up, warms up, and
 * passes the gate before the paced phase, before the flat phase and after it; SelectAsync makes
 * each move and keeps the train filled. Train, turn and score belong to this instance and are
 * touched by its one flow of control. The last confirmed score is what gets submitted at the end.
 */
using System.Diagnostics;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.LoadGen;

/// <summary>
/// Plays one game like the app: set-up, then dice selections from the dealt train (refilled when three or
/// fewer are left), first at a player's pace, then as fast as confirmations come, then the score.
/// Only selections are timed, from the send to the confirmation.
/// </summary>
public sealed class GameBot(Uri url, string token, int tournamentId, LoadOptions options)
{
    /// <summary>
    /// The tournament's move limit is computed from this count too, so warm-up moves use up part of
    /// the game.
    /// </summary>
    public const int Warmup = 5;

    private readonly Queue<DiceNumber> _train = new();
    private BotSocket _socket = null!;
    private int _turn;
    /// <summary>
    /// Holds the total from the latest confirmation, replaced and not added to.
    /// </summary>
    private int _score;

    public async Task RunAsync(PhaseGate gate, Latencies paced, Latencies flat, CancellationToken ct)
    {
        await using var socket = await BotSocket.ConnectAsync(url, ct);
        _socket = socket;
        // The server speaks first on a new socket; this message must be taken off before the
        // set-up answer can be read.
        await socket.ReceiveAsync(ct);
        await socket.SendAsync(new InitGameRequest { tournament_id = tournamentId, access_token = token, session_id = "", app_version = "bench" }, ct);
        var init = (await socket.ReceiveAsync(ct)).Deserialize<InitGameResponse>(WireJson.Options)!;
        var game = init.data?.game ?? throw new InvalidOperationException("no set-up: " + JsonSerializer.Serialize(init.error, WireJson.Options));
        foreach (var d in game.dice_dep!)
            _train.Enqueue(d);

        // Unmeasured warm-up, so that first-call costs stay out of the figures.
        for (var i = 0; i < Warmup; i++)
            await SelectAsync(ct);

        await gate.ArriveAsync(ct);
        // String hashes differ from process to process in .NET, so the pauses vary between runs as
        // well as between bots.
        var jitter = new Random(tournamentId ^ token.GetHashCode());
        var pacedTicks = new long[options.PacedSelections];
        for (var i = 0; i < pacedTicks.Length; i++)
        {
            await Task.Delay(options.PaceMs / 2 + jitter.Next(options.PaceMs), ct);
            pacedTicks[i] = await SelectAsync(ct);
        }
        // Ticks are collected locally and handed over once, so bots don't contend on the shared
        // collector while being timed.
        paced.Add(pacedTicks);

        await gate.ArriveAsync(ct);
        var flatTicks = new long[options.Selections];
        for (var i = 0; i < flatTicks.Length; i++)
            flatTicks[i] = await SelectAsync(ct);
        flat.Add(flatTicks);

        await gate.ArriveAsync(ct);
        await socket.SendAsync(new SubmitGameScoreRequest { score = _score, tournament_id = tournamentId, access_token = token, session_id = game.session_id }, ct);
        // One message precedes the result after a submission; it is read and dropped.
        await socket.ReceiveAsync(ct);
        var result = await socket.ReceiveAsync(ct);
        if (result.GetProperty("data").GetProperty("score").GetInt32() != _score)
            throw new InvalidOperationException("the result differs from the confirmed score");
    }

    private async Task<long> SelectAsync(CancellationToken ct)
    {
        // A refill happens before the clock starts, so its round trip is not in the selection's
        // time. With three dice left, more are fetched first and the old three are still played
        // before them.
        if (_train.Count <= 3)
        {
            await _socket.SendAsync(new DiceTrainRequest { tournament_id = tournamentId, access_token = token }, ct);
            var answer = await _socket.ReceiveAsync(ct);
            var refill = answer.Deserialize<DiceTrainResponse>(WireJson.Options)!;
            foreach (var d in refill.data?.dice_dep ?? throw new InvalidOperationException("refill refused: " + answer))
                _train.Enqueue(d);
        }
        var dice = _train.Dequeue();
        var request = JsonSerializer.SerializeToUtf8Bytes(new DiceSelectionRequest
        {
            dice_number = dice.number, turnNumber = ++_turn, access_token = token, tournament_id = tournamentId, id = 1,
            index = dice.index, sync_time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
        }, WireJson.Options);
        var start = Stopwatch.GetTimestamp();
        await _socket.SendAsync(request, ct);
        var reply = await _socket.ReceiveAsync(ct);
        var elapsed = Stopwatch.GetTimestamp() - start;
        if (!reply.TryGetProperty("data", out var data))
            throw new InvalidOperationException("selection refused: " + reply);
        // The index identifies the dice within the train, so it shows that the confirmation
        // belongs to this selection.
        if (data.GetProperty("index").GetInt32() != dice.index)
            throw new InvalidOperationException("confirmation for another dice: " + reply);
        _score = data.GetProperty("score").GetInt32();
        return elapsed;
    }
}
