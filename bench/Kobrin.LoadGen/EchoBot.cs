/*
 * Drives one connection to the echo server through the same three gate arrivals as a game bot.
 * Warm-up round trips come first and their times are dropped; a paced phase and a flat phase
 * follow, each handing its ticks to a shared collector in one call. The last arrival lets the
 * gate's listener end the flat phase.
 */
using System.Diagnostics;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.LoadGen;

/// <summary>
/// The same pattern against the bare echo, with the same client work per message as a game bot: a dice
/// selection written fresh, and the answer parsed as JSON, timed from the send to the answer.
/// </summary>
public sealed class EchoBot(Uri url, int id, LoadOptions options)
{
    public async Task RunAsync(PhaseGate gate, Latencies paced, Latencies flat, CancellationToken ct)
    {
        await using var socket = await BotSocket.ConnectAsync(url, ct);
        var turn = 0;
        async Task<long> RoundTripAsync()
        {
            var frame = JsonSerializer.SerializeToUtf8Bytes(new DiceSelectionRequest
            {
                dice_number = 4, turnNumber = ++turn, access_token = new string('t', 43), tournament_id = 12, id = 1, index = turn,
                sync_time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            }, WireJson.Options);
            // The clock starts after serialization but stops after the echo is parsed, so parsing
            // counts.
            var start = Stopwatch.GetTimestamp();
            await socket.SendAsync(frame, ct);
            var echo = await socket.ReceiveAsync(ct);
            var elapsed = Stopwatch.GetTimestamp() - start;
            // The index was set to this turn, so a stale or misordered echo fails here.
            if (echo.GetProperty("index").GetInt32() != turn)
                throw new InvalidOperationException("echo of another message");
            return elapsed;
        }

        for (var i = 0; i < GameBot.Warmup; i++)
            await RoundTripAsync();

        await gate.ArriveAsync(ct);
        var jitter = new Random(id);
        var pacedTicks = new long[options.PacedSelections];
        for (var i = 0; i < pacedTicks.Length; i++)
        {
            // With PaceMs at 1000 the pause is 500 to 1499 ms, which keeps bots from sending in
            // step.
            await Task.Delay(options.PaceMs / 2 + jitter.Next(options.PaceMs), ct);
            pacedTicks[i] = await RoundTripAsync();
        }
        paced.Add(pacedTicks);

        await gate.ArriveAsync(ct);
        var flatTicks = new long[options.Selections];
        for (var i = 0; i < flatTicks.Length; i++)
            flatTicks[i] = await RoundTripAsync();
        flat.Add(flatTicks);
        await gate.ArriveAsync(ct);
    }
}
