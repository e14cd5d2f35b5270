using System.Net.WebSockets;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Kobrin.Server.Auth;
using Kobrin.Server.Http;
using Kobrin.Server.Monitoring;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games;

/// <summary>
/// One game socket. It carries no credentials of its own: every message is authenticated by its
/// "access_token", and the socket belongs to the first player who authenticates on it. Frames are read one at
/// a time and answered in order; a bad frame (too big, not JSON, unknown type, wrong members) gets an error
/// answer and the connection stays up. A socket counts against its source's unauthenticated sockets until its
/// first authenticated message, and is closed when that does not come in time.
/// </summary>
public sealed class GameSocketHandler(
    GameHub hub, AccessTokens tokens, UnauthenticatedSockets waiting, IOptions<GameSettings> options, TimeProvider clock,
    ILogger<GameSocketHandler> log)
{
    /// <summary>A token once found valid on a socket is looked up again after this long, so expiry and logout still take effect.</summary>
    private static readonly TimeSpan TokenRecheck = TimeSpan.FromSeconds(5);

    internal static readonly JsonSerializerOptions ReplyJson = new(WireJson.Options)
    {
        DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>Accepts the socket of a WebSocket request and serves it until it closes; too many waiting sockets of its source get 429.</summary>
    public async Task<IResult> ServeAsync(HttpContext http)
    {
        var source = ClientAddresses.SourceOf(http);
        if (!waiting.TryAdmit(source))
            return Results.StatusCode(StatusCodes.Status429TooManyRequests);
        var connection = new Connection { Source = source };
        try
        {
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            ServerMetrics.SocketOpened();
            try
            {
                await RunAsync(socket, connection, http.RequestAborted);
            }
            finally
            {
                ServerMetrics.SocketClosed();
            }
        }
        finally
        {
            if (connection.UserId is null)
                waiting.Release(source);
        }
        return Results.Empty;
    }

    private async Task RunAsync(WebSocket socket, Connection connection, CancellationToken ct)
    {
        var size = options.Value.MaxFrameBytes;
        // Messages are small; a buffer of the largest allowed for each of thousands of sockets was most of a game's memory.
        var buffer = new FrameBuffer(size);
        using var signIn = new CancellationTokenSource();
        var deadline = Task.Delay(TimeSpan.FromSeconds(options.Value.SocketSignInSeconds), clock, signIn.Token);
        try
        {
            await SendAsync(socket, connection, new StartGameResponse { data = new StartGameData { message = "Connected to the game server" } }, ct);
            while (socket.State == WebSocketState.Open)
            {
                Frame frame;
                if (connection.UserId is null)
                {
                    var receive = ReceiveAsync(socket, buffer, ct).AsTask();
                    if (await Task.WhenAny(receive, deadline) == deadline)
                    {
                        // Disposing the socket ends the pending read; its failure is expected.
                        _ = receive.ContinueWith(t => t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                        log.LogInformation("Game socket closed: no authenticated message within {Seconds} s", options.Value.SocketSignInSeconds);
                        await socket.CloseOutputAsync(WebSocketCloseStatus.PolicyViolation, "No authenticated message", ct);
                        break;
                    }
                    frame = await receive;
                }
                else
                {
                    signIn.Cancel();
                    frame = await ReceiveAsync(socket, buffer, ct);
                }
                if (frame.Closed)
                    break;
                object[] replies = frame.TooLarge
                    ? [Refuse("A message may not exceed " + size + " bytes", GameErrors.FrameTooLarge)]
                    : frame.Binary
                        ? [Refuse("Messages are JSON text frames", GameErrors.BadRequest)]
                        : await HandleAsync(connection, buffer.Bytes.AsMemory(0, frame.Length));
                foreach (var reply in replies)
                    await SendAsync(socket, connection, reply, ct);
            }
            if (socket.State == WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, ct);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            log.LogInformation("Game socket ended: {Reason}", e.Message);
        }
        finally
        {
            buffer.Dispose();
            if (connection.Game is { } game)
            {
                ServerMetrics.GameDetached();
                await hub.AwayAsync(game.User, game.Tournament, connection);
            }
        }
    }

    /// <summary>
    /// Answers one text frame. Deliberately not an async method: the socket's loop awaits the answer, so a message
    /// costs no state machine here, only the small one of <see cref="AnswerAsync"/>.
    /// </summary>
    private ValueTask<object[]> HandleAsync(Connection connection, ReadOnlyMemory<byte> text)
    {
        string? type;
        try
        {
            type = TypeOf(text.Span);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return new([Refuse("The message is not JSON text", GameErrors.BadRequest)]);
        }
        if (type is null)
            return new([Refuse("The message has no \"type\"", GameErrors.BadRequest)]);
        return type switch
        {
            DiceSelectionRequest.Kind => AnswerAsync<DiceSelectionRequest, Diceselectionconfirmation>(connection, type, text,
                static (hub, user, r) => hub.SelectAsync(user, r)),
            InitGameRequest.Kind => AnswerAsync<InitGameRequest, InitGameResponse>(connection, type, text,
                static (hub, user, r) => new(hub.InitAsync(user, r))),
            DiceTrainRequest.Kind => AnswerAsync<DiceTrainRequest, DiceTrainResponse>(connection, type, text,
                static (hub, user, r) => new(hub.TrainAsync(user, r))),
            StartTimeRequest.Kind => AnswerAsync<StartTimeRequest, StartTimeResponse>(connection, type, text,
                static (hub, user, r) => new(hub.LetsPlayAsync(user, r))),
            BulkDiceSelectionRequest.Kind => AnswerAsync<BulkDiceSelectionRequest, BulkDiceSelectionResponse>(connection, type, text,
                static (hub, user, r) => new(hub.BulkAsync(user, r))),
            BonusTimeRequest.Kind => AnswerAsync<BonusTimeRequest, BonusTimeResponse>(connection, type, text,
                static (hub, user, r) => new(hub.BonusTimeAsync(user, r))),
            SubmitGameScoreRequest.Kind => AnswerAsync<SubmitGameScoreRequest, object[]>(connection, type, text,
                static (hub, user, r) => new(hub.SubmitAsync(user, r))),
            _ => new([Refuse("Unknown message type", GameErrors.UnknownType)]),
        };
    }

    /// <summary>
    /// The message's player, then the hub's answer to it (a submission answers with several messages), or the error
    /// reply when reading or handling the message failed.
    /// </summary>
    private async ValueTask<object[]> AnswerAsync<T, TReply>(Connection connection, string type, ReadOnlyMemory<byte> text,
        Func<GameHub, long, T, ValueTask<TReply>> handle)
        where T : class, IGameRequest
        where TReply : class
    {
        try
        {
            var player = await AsPlayerAsync<T>(connection, text);
            if (player.Refusal is { } refused)
                return refused;
            var reply = await handle(hub, player.User, player.Request!);
            return reply as object[] ?? [reply];
        }
        catch (JsonException e)
        {
            return [Refuse($"The \"{type}\" message is malformed: {e.Message}", GameErrors.BadRequest)];
        }
        catch (Exception e)
        {
            log.LogError(e, "Game message {Type} failed", type);
            return [Refuse("Something went wrong on our side, please try again", GameErrors.ServerFault)];
        }
    }

    /// <summary>
    /// Reads the message and finds its player: the socket's own while its token was checked lately, else by the
    /// token; the socket then serves that player's game in the message's tournament. A refusal instead when it is not so.
    /// </summary>
    private async ValueTask<Player<T>> AsPlayerAsync<T>(Connection connection, ReadOnlyMemory<byte> text)
        where T : class, IGameRequest
    {
        T? request;
        try
        {
            request = JsonSerializer.Deserialize<T>(text.Span, WireJson.Options);
        }
        catch (InvalidOperationException e)
        {
            // An escaped lone surrogate ("\ud800") is valid JSON but no text.
            throw new JsonException("a string is not valid text", e);
        }
        if (request is null)
            throw new JsonException("null message");
        var accessToken = request.AccessToken;
        var now = clock.GetUtcNow();
        long userId;
        if (accessToken is not null && accessToken == connection.Token && now - connection.TokenCheckedAt < TokenRecheck)
        {
            userId = connection.UserId!.Value;
        }
        else
        {
            var check = await tokens.AuthenticateAsync(accessToken);
            if (check.Error is { } refused)
                return new Player<T>(0, null, [GameErrors.Envelope(refused.Code, refused.Message, refused.Type)]);
            if (connection.UserId is { } bound && bound != check.UserId)
                return new Player<T>(0, null, [Refuse("This connection belongs to another player", GameErrors.NotYourGame)]);
            userId = check.UserId;
            if (connection.UserId is null)
                waiting.Release(connection.Source);
            connection.UserId = userId;
            connection.Token = accessToken;
            connection.TokenCheckedAt = now;
        }
        (long User, int Tournament) game = (userId, request.TournamentId);
        if (connection.Game != game && await hub.AttachAsync(game.User, game.Tournament, connection))
        {
            // The socket now serves another game: the one it served before is left as by a close.
            if (connection.Game is { } left)
                await hub.AwayAsync(left.User, left.Tournament, connection);
            else
                ServerMetrics.GameAttached();
            connection.Game = game;
        }
        return new Player<T>(userId, request, null);
    }

    /// <summary>
    /// The "type" of a message that is one JSON object, or null when it has none (or it is no string); the whole
    /// text is read, so text that is not JSON throws however it ends. A reader over the frame, not a document:
    /// every selection passes here.
    /// </summary>
    private static string? TypeOf(ReadOnlySpan<byte> text)
    {
        var reader = new Utf8JsonReader(text, new JsonReaderOptions { MaxDepth = WireJson.Options.MaxDepth });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            while (reader.Read())
            {
            }
            return null;
        }
        string? type = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // A "type" given twice counts as its last, as the message's deserialisation reads it.
            var isType = reader.ValueTextEquals("type"u8);
            reader.Read();
            if (isType)
                type = reader.TokenType == JsonTokenType.String ? KnownKind(ref reader) ?? reader.GetString() : null;
            reader.Skip();
        }
        while (reader.Read())
        {
        }
        return type;
    }

    private static readonly (byte[] Utf8, string Kind)[] Kinds =
    [
        .. new[]
        {
            DiceSelectionRequest.Kind, DiceTrainRequest.Kind, InitGameRequest.Kind, StartTimeRequest.Kind, BulkDiceSelectionRequest.Kind,
            BonusTimeRequest.Kind, SubmitGameScoreRequest.Kind,
        }.Select(kind => (System.Text.Encoding.UTF8.GetBytes(kind), kind)),
    ];

    /// <summary>The message type the reader is on as the one string of its kind, without making a string of it.</summary>
    private static string? KnownKind(ref Utf8JsonReader reader)
    {
        foreach (var (utf8, kind) in Kinds)
        {
            if (reader.ValueTextEquals(utf8))
                return kind;
        }
        return null;
    }

    private object Refuse(string message, string code)
    {
        log.LogInformation("Game socket refused a frame: {Code} {Message}", code, message);
        return GameErrors.Envelope(code, message);
    }

    /// <summary>Writes the reply into the connection's own buffer, kept from message to message, and sends it.</summary>
    private static ValueTask SendAsync(WebSocket socket, Connection connection, object reply, CancellationToken ct)
    {
        var output = connection.Output;
        output.ResetWrittenCount();
        var writer = connection.Writer ??= new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = ReplyJson.Encoder });
        writer.Reset(output);
        if (reply is Diceselectionconfirmation confirmation)
            JsonSerializer.Serialize(writer, confirmation, GameReplyJson.Default.Diceselectionconfirmation);
        else
            JsonSerializer.Serialize(writer, reply, reply.GetType(), ReplyJson);
        return socket.SendAsync(output.WrittenMemory, WebSocketMessageType.Text, true, ct);
    }

    /// <summary>Reads one message into the buffer; a message that does not fit is read to its end and reported too large.</summary>
    private static async ValueTask<Frame> ReceiveAsync(WebSocket socket, FrameBuffer buffer, CancellationToken ct)
    {
        var length = 0;
        var tooLarge = false;
        byte[]? scratch = null;
        while (true)
        {
            var intoBuffer = !tooLarge && length < buffer.Limit;
            if (intoBuffer && length == buffer.Bytes.Length)
                buffer.Grow();
            var target = intoBuffer ? buffer.Bytes.AsMemory(length, Math.Min(buffer.Bytes.Length, buffer.Limit) - length) : (scratch ??= new byte[4096]);
            var result = await socket.ReceiveAsync(target, ct);
            if (result.MessageType == WebSocketMessageType.Close)
                return new Frame(0, false, false, true);
            if (intoBuffer)
                length += result.Count;
            else if (result.Count > 0)
                tooLarge = true;
            if (result.EndOfMessage)
                return new Frame(length, tooLarge, result.MessageType == WebSocketMessageType.Binary, false);
        }
    }

    /// <summary>The player a message comes from and the message, or the answer that refuses it.</summary>
    private readonly record struct Player<T>(long User, T? Request, object[]? Refusal);

    private readonly record struct Frame(int Length, bool TooLarge, bool Binary, bool Closed);

    /// <summary>A socket's receive buffer from the pool: small at first, doubled as a message needs, never past the limit.</summary>
    private sealed class FrameBuffer(int limit) : IDisposable
    {
        public int Limit => limit;

        public byte[] Bytes { get; private set; } = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Min(limit, 4096));

        public void Grow()
        {
            var bigger = System.Buffers.ArrayPool<byte>.Shared.Rent(Math.Min(limit, 2 * Bytes.Length));
            Bytes.CopyTo(bigger, 0);
            System.Buffers.ArrayPool<byte>.Shared.Return(Bytes);
            Bytes = bigger;
        }

        public void Dispose() => System.Buffers.ArrayPool<byte>.Shared.Return(Bytes);
    }

    private sealed class Connection
    {
        public string Source = "";
        public long? UserId;
        public (long User, int Tournament)? Game;
        public string? Token;
        public DateTimeOffset TokenCheckedAt;
        public readonly System.Buffers.ArrayBufferWriter<byte> Output = new(512);
        public Utf8JsonWriter? Writer;
    }
}
