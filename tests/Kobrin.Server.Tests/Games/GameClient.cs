/*
 * Drives a game over one WebSocket the way a player's app would, one request at a time. The
 * request helpers fill in Token and TournamentId, send, and take the next frame as the reply, so
 * calls must be awaited in turn and a test that sends by hand must also receive the answer.
 * InitAsync keeps the dealt game in Game, where SubmitAsync finds its default session, and
 * SelectAsync numbers its moves with Turn. ConnectAsync makes the client and consumes the server's
 * greeting, so the next frame read belongs to the first request.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Server.Tests.Games;

/// <summary>A real socket to the game server that speaks like the app: JSON text frames, each ending in "\n".</summary>
public sealed class GameClient : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();

    /// <summary>
    /// Goes out with the requests rather than with the connection, so a test can set a new token on
    /// an open socket.
    /// </summary>
    public string Token { get; set; } = "";
    public int TournamentId { get; set; }
    public GameFinalData? Game { get; private set; }
    /// <summary>
    /// Counts selections sent, refused ones included, and starts from zero in a new client even
    /// when it resumes a game.
    /// </summary>
    public int Turn { get; private set; }

    /// <summary>The text of every frame received, in order.</summary>
    public List<string> Frames { get; } = [];

    public static async Task<GameClient> ConnectAsync(Uri url, string token, int tournamentId)
    {
        var client = new GameClient { Token = token, TournamentId = tournamentId };
        await client._socket.ConnectAsync(url, CancellationToken.None);
        var first = await client.ReceiveAsync();
        Assert.Equal("connect", first.GetProperty("type").GetString());
        return client;
    }

    /// <summary>
    /// Sends the text as it is, without adding a newline, so tests can send malformed frames.
    /// </summary>
    public Task SendRawAsync(string text) => SendBytesAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public Task SendBytesAsync(byte[] bytes, WebSocketMessageType kind) =>
        _socket.SendAsync(bytes, kind, true, CancellationToken.None);

    public Task SendAsync(object request) => SendRawAsync(JsonSerializer.Serialize(request, request.GetType(), WireJson.Options) + "\n");

    public async Task<JsonElement> ReceiveAsync()
    {
        // The limit runs on real time, not on the server's test clock; a missing reply fails the
        // test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[1 << 20];
        var length = 0;
        while (true)
        {
            // A message can arrive in several parts, so each read continues where the last one
            // stopped.
            var result = await _socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            length += result.Count;
            if (result.EndOfMessage)
            {
                Frames.Add(Encoding.UTF8.GetString(buffer, 0, length));
                // Clone detaches the element from its document. A close frame carries no text, so
                // Parse throws and the waiting test fails.
                return JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
            }
        }
    }

    public async Task<T> ReceiveAsync<T>(string type)
    {
        var reply = await ReceiveAsync();
        Assert.True(reply.GetProperty("type").GetString() == type, $"expected {type}, got {reply}");
        return reply.Deserialize<T>(WireJson.Options)!;
    }

    /// <summary>
    /// A null session is sent as an empty string, which resumes the running game or, if there is
    /// none, enters a new one.
    /// </summary>
    public async Task<InitGameResponse> InitAsync(string? sessionId = null, string? ad = null, int templateId = 0, string? clientSeed = null)
    {
        await SendAsync(new InitGameRequest
        {
            tournament_id = TournamentId, tournament_template_id = templateId, access_token = Token, session_id = sessionId ?? "",
            app_version = "1.0", ad = ad, client_seed = clientSeed,
        });
        var response = await ReceiveAsync<InitGameResponse>(InitGameResponse.Kind);
        // An error or a result leaves the previous game in place, so its dice stay usable
        // afterwards.
        if (response.data?.game is { } game)
            Game = game;
        return response;
    }

    public async Task<Diceselectionconfirmation> SelectAsync(int index, int value, long syncTime = 0)
    {
        Turn++;
        // Without a given time the third selection sends 1000003. A distinct time per turn keeps
        // two skips from being taken for one sent twice.
        await SendAsync(new DiceSelectionRequest
        {
            dice_number = value, turnNumber = Turn, access_token = Token, tournament_id = TournamentId, id = 1, index = index,
            sync_time = syncTime == 0 ? 1_000_000 + Turn : syncTime,
        });
        return await ReceiveAsync<Diceselectionconfirmation>(Diceselectionconfirmation.Kind);
    }

    public async Task<List<DiceNumber>> RefillAsync()
    {
        await SendAsync(new DiceTrainRequest { tournament_id = TournamentId, access_token = Token });
        return (await ReceiveAsync<DiceTrainResponse>(DiceTrainResponse.Kind)).data!.dice_dep!;
    }

    public async Task<BulkDiceSelectionResponse> BulkAsync(List<DiceData> dice)
    {
        await SendAsync(new BulkDiceSelectionRequest { tournament_id = TournamentId, access_token = Token, dice = dice });
        return await ReceiveAsync<BulkDiceSelectionResponse>(BulkDiceSelectionResponse.Kind);
    }

    public async Task<BonusTimeResponse> BonusTimeAsync()
    {
        await SendAsync(new BonusTimeRequest { tournament_id = TournamentId, access_token = Token });
        return await ReceiveAsync<BonusTimeResponse>(BonusTimeResponse.Kind);
    }

    /// <summary>Submits a score; returns the result that follows the acknowledgement.</summary>
    public async Task<GameEndResponse> SubmitAsync(int score, string? sessionId = null)
    {
        await SendAsync(new SubmitGameScoreRequest
        {
            score = score, tournament_id = TournamentId, access_token = Token, session_id = sessionId ?? Game?.session_id,
        });
        var first = await ReceiveAsync();
        // The acknowledgement is passed over when it comes first; a result that comes straight
        // away is accepted too.
        if (first.GetProperty("type").GetString() == SubmitGameScoreResponse.Kind)
            first = await ReceiveAsync();
        Assert.Equal(GameEndResponse.Kind, first.GetProperty("type").GetString());
        return first.Deserialize<GameEndResponse>(WireJson.Options)!;
    }

    public async ValueTask DisposeAsync()
    {
        if (_socket.State == WebSocketState.Open)
        {
            // The server may already be gone, so a failed close handshake is ignored and the
            // socket is still disposed.
            try
            {
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
            catch (WebSocketException)
            {
            }
        }
        _socket.Dispose();
    }
}
