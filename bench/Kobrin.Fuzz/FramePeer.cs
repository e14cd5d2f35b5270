using System.Net.WebSockets;
using System.Net;
using System.Threading.Channels;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Kobrin.Fuzz;

/// <summary>
/// A stand-in server on a loopback port for the client targets: its socket sends the client whatever frames are
/// queued, its REST routes answer a reply the client ignores, and its health check answers.
/// </summary>
public sealed class FramePeer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private long _sent;

    private FramePeer(WebApplication app) => _app = app;

    private readonly System.Collections.Concurrent.ConcurrentQueue<byte[]> _recent = new();

    public Channel<byte[]> Frames { get; } = Channel.CreateBounded<byte[]>(256);

    /// <summary>The last frames sent, oldest first: what the client had just been given when something went wrong.</summary>
    public IEnumerable<string> Recent => _recent.Select(f => System.Text.Encoding.UTF8.GetString(f));
    public long Sent => Interlocked.Read(ref _sent);
    public int Port { get; private set; }

    public static async Task<FramePeer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var peer = new FramePeer(app);
        app.UseWebSockets();
        app.MapGet("/backbone/api/v1/splash/health/", () => "ok");
        app.Map("/backbone/api/v1/{**path}", () => Results.Text("{\"type\":\"fuzzIgnored\"}", "application/json"));
        app.Map("/game/ws", async (HttpContext http) =>
        {
            if (!http.WebSockets.IsWebSocketRequest)
                return;
            using var socket = await http.WebSockets.AcceptWebSocketAsync();
            await peer.ServeAsync(socket, http.RequestAborted);
        });
        await app.StartAsync();
        peer.Port = new Uri(app.Urls.First()).Port;
        return peer;
    }

    private async Task ServeAsync(WebSocket socket, CancellationToken ct)
    {
        // What the client sends (its game requests, its pings) is read and dropped.
        var drain = Task.Run(async () =>
        {
            var buffer = new byte[1 << 16];
            try
            {
                while (socket.State == WebSocketState.Open && (await socket.ReceiveAsync(buffer, ct)).MessageType != WebSocketMessageType.Close)
                {
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // The client went away, as the fuzzed frames often make it.
            }
        }, ct);
        try
        {
            while (!drain.IsCompleted && await Frames.Reader.WaitToReadAsync(ct))
            {
                if (!Frames.Reader.TryRead(out var frame))
                    continue;
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, ct);
                Interlocked.Increment(ref _sent);
                _recent.Enqueue(frame);
                while (_recent.Count > 8 && _recent.TryDequeue(out _))
                {
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        await drain;
    }

    public async ValueTask DisposeAsync()
    {
        Frames.Writer.TryComplete();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
