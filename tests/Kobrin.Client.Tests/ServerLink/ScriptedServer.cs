using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Kobrin.Client.Tests.ServerLink;

/// <summary>One request as the scripted server saw it.</summary>
public sealed record SeenRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, string Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>
/// A small backend started inside a test: Kestrel on 127.0.0.1 with a free port. REST requests are recorded and
/// answered by <see cref="Reply"/>; each accepted socket is handed to the test as a <see cref="ServerSocket"/>.
/// A request nobody scripted is answered 404 and fails the test when the server is disposed, so a stray request
/// cannot pass unnoticed.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    public const string RestPrefix = "/backbone/api/v1/";

    private readonly WebApplication app;
    private readonly Channel<ServerSocket> sockets = Channel.CreateUnbounded<ServerSocket>();

    private ScriptedServer(WebApplication app, int port)
    {
        this.app = app;
        RestBaseUrl = $"http://127.0.0.1:{port}{RestPrefix}";
        SocketUrl = $"ws://127.0.0.1:{port}/game/ws";
        Reply = (path, request) => Task.FromResult(path == "splash/health/" ? (200, "{}") : NotScripted(request));
    }

    /// <summary>The answer to a request no reply was scripted for: a 404 now, and a failed test when the server is disposed.</summary>
    public (int status, string body) NotScripted(SeenRequest request)
    {
        Unscripted.Enqueue(request);
        return (404, "");
    }

    public string RestBaseUrl { get; }
    public string SocketUrl { get; }
    public ConcurrentQueue<SeenRequest> Requests { get; } = new();
    public int SocketsAccepted;

    /// <summary>A reply status that tears the connection down instead of answering.</summary>
    public const int DropConnection = -1;

    /// <summary>Requests that reached the server while no reply was scripted for them.</summary>
    public ConcurrentQueue<SeenRequest> Unscripted { get; } = new();

    /// <summary>Answers a REST request with a status and body; the path is relative to the REST base. Unset, only the health check is answered.</summary>
    public Func<string, SeenRequest, Task<(int status, string body)>> Reply { get; set; }

    /// <summary>Holds socket handshakes until it completes, so a test can act while the client is still connecting.</summary>
    public Task AcceptGate { get; set; } = Task.CompletedTask;

    /// <summary>What the socket endpoint does with each connection before handing it over; null accepts it as a WebSocket.</summary>
    public Func<HttpContext, Task>? SocketGate { get; set; }

    public IEnumerable<SeenRequest> RequestsTo(string pathAndQuery) =>
        Requests.Where(r => r.PathAndQuery == RestPrefix + pathAndQuery);

    public static async Task<ScriptedServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        ScriptedServer? server = null;
        app.UseWebSockets();
        app.Run(context => server!.Handle(context));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server = new ScriptedServer(app, new Uri(address).Port);
        return server;
    }

    /// <summary>The next socket a client opens.</summary>
    public async Task<ServerSocket> AcceptAsync(double seconds = 10)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        return await sockets.Reader.ReadAsync(limit.Token);
    }

    private async Task Handle(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        if (path == "/game/ws")
        {
            if (SocketGate is not null)
            {
                await SocketGate(context);
                return;
            }
            if (!context.WebSockets.IsWebSocketRequest)
            {
                context.Response.StatusCode = 400;
                return;
            }
            await AcceptGate;
            Interlocked.Increment(ref SocketsAccepted);
            var socket = new ServerSocket(await context.WebSockets.AcceptWebSocketAsync());
            await sockets.Writer.WriteAsync(socket);
            await socket.Run();
            return;
        }
        using var reader = new StreamReader(context.Request.Body, Encoding.UTF8);
        var body = await reader.ReadToEndAsync();
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        var seen = new SeenRequest(context.Request.Method, path + context.Request.QueryString.Value, headers, body);
        Requests.Enqueue(seen);
        var relative = path.StartsWith(RestPrefix, StringComparison.Ordinal) ? path[RestPrefix.Length..] : path;
        var (status, reply) = await Reply(relative, seen);
        if (status == DropConnection)
        {
            context.Abort();
            return;
        }
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(reply);
    }

    public async ValueTask DisposeAsync()
    {
        using (var limit = new CancellationTokenSource(TimeSpan.FromSeconds(1)))
            await app.StopAsync(limit.Token);
        await app.DisposeAsync();
        if (!Unscripted.IsEmpty)
            throw new InvalidOperationException("requests nobody scripted: " + string.Join(", ", Unscripted.Select(r => r.Method + " " + r.PathAndQuery)));
    }
}

/// <summary>The server's end of one socket: frames the client sent, and a way to send frames to it.</summary>
public sealed class ServerSocket
{
    private readonly WebSocket socket;
    private readonly Channel<string> received = Channel.CreateUnbounded<string>();
    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ServerSocket(WebSocket socket) => this.socket = socket;

    public Task Closed => closed.Task;

    /// <summary>The client ended the socket with a close frame rather than dropping it.</summary>
    public bool GotCloseFrame { get; private set; }

    public Task SendAsync(string text) => socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    public Task SendBytesAsync(byte[] bytes, WebSocketMessageType kind) => socket.SendAsync(bytes, kind, true, CancellationToken.None);

    public async Task<string> ReceiveAsync(double seconds = 10)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        return await received.Reader.ReadAsync(limit.Token);
    }

    public bool TryReceive(out string? text) => received.Reader.TryRead(out text);

    /// <summary>Starts the close handshake; the receive loop takes the client's answer.</summary>
    public Task CloseAsync(string reason) => socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, reason, CancellationToken.None);

    internal async Task Run()
    {
        var buffer = new byte[64 * 1024];
        var frame = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var result = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    GotCloseFrame = true;
                    if (socket.State == WebSocketState.CloseReceived)
                        await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
                    break;
                }
                frame.Write(buffer, 0, result.Count);
                if (!result.EndOfMessage)
                    continue;
                await received.Writer.WriteAsync(Encoding.UTF8.GetString(frame.ToArray()));
                frame.SetLength(0);
            }
        }
        catch (WebSocketException)
        {
            // The client dropped the connection without a close frame.
        }
        finally
        {
            closed.TrySetResult();
        }
    }
}
