using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using CsCheck;
using Kobrin.Protocol.Game;

namespace Kobrin.Fuzz;

/// <summary>
/// Game socket frames (target "socket"): the game's requests with a player's token and a real tournament now and
/// then, shaped wrongly in every other way, plus any JSON and frames that are not text. Each frame must get its
/// answer (two for a score that ends a game), none of them the server-fault code, and no error may be logged. A
/// text frame that is not UTF-8 is refused by the WebSocket layer with a close; the next frame opens a new socket.
/// </summary>
public static class SocketTarget
{
    private static readonly string[] GameKinds =
    [
        InitGameRequest.Kind, DiceSelectionRequest.Kind, DiceTrainRequest.Kind, StartTimeRequest.Kind,
        BulkDiceSelectionRequest.Kind, BonusTimeRequest.Kind, SubmitGameScoreRequest.Kind,
    ];

    public static async Task<FuzzReport> RunAsync(int inputs, ulong seed, FaultLog faults)
    {
        var report = new FuzzReport("socket", inputs, seed);
        await using var fuzz = await FuzzServer.StartAsync(players: 8);
        var url = fuzz.Server.SocketUrl;
        var tournaments = fuzz.Tournaments.Select(t => t.ToString(CultureInfo.InvariantCulture)).ToArray();
        var faultsBefore = faults.Count;
        var workers = fuzz.Tokens.Length;
        var done = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, workers), new ParallelOptions { MaxDegreeOfParallelism = workers }, async (worker, ct) =>
        {
            var token = "\"" + fuzz.Tokens[worker] + "\"";
            var type = Gen.Frequency((8, Gen.OneOf(GameKinds).Select(k => "\"" + k + "\"")), (2, WireGen.AnyType));
            var members = Gen.Select(
                Gen.Frequency((8, Gen.Const(token)), (2, WireGen.Value)),
                Gen.Frequency((6, Gen.OneOf(tournaments)), (2, WireGen.Number), (1, WireGen.Value)),
                WireGen.Members).Select(m => (Token: m.Item1, Tournament: m.Item2, Others: m.Item3));
            var frame = WireGen.Bytes(Gen.Frequency(
                (8, Gen.Select(type, members).Select(t =>
                    "{\"type\":" + t.Item1 + ",\"access_token\":" + t.Item2.Token + ",\"tournament_id\":" + t.Item2.Tournament
                    + string.Concat(t.Item2.Others.Select(m => ",\"" + m.Key + "\":" + m.Value)) + "}")),
                (2, WireGen.Value)));
            var pcg = new PCG((uint)worker, seed);
            ClientWebSocket? socket = null;
            try
            {
                for (var n = worker; n < inputs; n += workers)
                {
                    socket ??= await OpenAsync(url);
                    var bytes = frame.Generate(pcg, null, out _);
                    var binary = Gen.Int[0, 199].Generate(pcg, null, out _) == 0;
                    var what = FuzzReport.Clip(Encoding.UTF8.GetString(bytes));
                    if (!await ExchangeAsync(socket, bytes, binary, what, report))
                    {
                        socket.Dispose();
                        socket = null;
                    }
                    if (Interlocked.Increment(ref done) == inputs / 20)
                        report.WarmedUp();
                }
            }
            finally
            {
                socket?.Dispose();
            }
        });
        // Collected first, so that a task that failed unobserved in this target is counted here.
        report.Finished();
        if (faults.Count > faultsBefore)
            report.Finding("error logged", string.Join(" | ", faults.Samples));
        return report;
    }

    private static async Task<ClientWebSocket> OpenAsync(Uri url)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(url, CancellationToken.None);
        await ReceiveAsync(socket); // "connect"
        return socket;
    }

    /// <summary>Sends one frame and checks its answers; false when the socket was closed and must be opened anew.</summary>
    private static async Task<bool> ExchangeAsync(ClientWebSocket socket, byte[] bytes, bool binary, string what, FuzzReport report)
    {
        try
        {
            await socket.SendAsync(bytes, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, true, CancellationToken.None);
            for (var answers = 0; answers < 2; answers++)
            {
                var reply = await ReceiveAsync(socket);
                if (reply is null)
                {
                    report.Outcome("closed");
                    return false;
                }
                string? type = null;
                string? code = null;
                try
                {
                    using var document = JsonDocument.Parse(reply);
                    var root = document.RootElement;
                    type = root.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
                    code = root.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.Object && e.TryGetProperty("code", out var c) ? c.GetString() : null;
                }
                catch (JsonException)
                {
                }
                if (type is null)
                    report.Finding("reply without a type", what + " => " + FuzzReport.Clip(reply));
                else if (code == "ER33099")
                    report.Finding("server fault reply", what + " => " + FuzzReport.Clip(reply));
                report.Outcome(code ?? type ?? "?");
                // A score that ends a game is acknowledged and then answered with the result.
                if (type != SubmitGameScoreResponse.Kind)
                    break;
            }
            return true;
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // A text frame that is not UTF-8 fails the connection in the WebSocket layer, as the protocol says.
            if (!binary && !System.Text.Unicode.Utf8.IsValid(bytes))
                report.Outcome("closed: not UTF-8");
            else
                report.Finding("no answer", what + " => " + e.Message);
            return false;
        }
    }

    private static async Task<string?> ReceiveAsync(ClientWebSocket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        var buffer = new byte[1 << 16];
        var text = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close)
                return null;
            text.Write(buffer, 0, result.Count);
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(text.GetBuffer(), 0, (int)text.Length);
        }
    }
}
