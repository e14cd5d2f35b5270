/*
 * Carries one bot's traffic over a client WebSocket. Connecting goes through a gate shared by the
 * whole process, so at most 256 handshakes are under way at once. Sends go out as single text
 * frames; receives gather a message into the instance's buffer, which the next receive overwrites,
 * so one receive may run at a time.
 */
using System.Net.WebSockets;
using System.Text.Json;
using Kobrin.Protocol;

namespace Kobrin.LoadGen;

/// <summary>One client socket: JSON text frames out, whole frames back.</summary>
public sealed class BotSocket : IAsyncDisposable
{
    private readonly ClientWebSocket _socket = new();
    private readonly byte[] _buffer = new byte[256 * 1024];

    // Ten thousand connects at once overflow the server's listen queue; players do not all arrive in one instant.
    private static readonly SemaphoreSlim Connecting = new(256);

    public static async Task<BotSocket> ConnectAsync(Uri url, CancellationToken ct)
    {
        var bot = new BotSocket();
        // The wait stands outside the try because a cancelled wait holds no slot and must not
        // release one.
        await Connecting.WaitAsync(ct);
        try
        {
            await bot._socket.ConnectAsync(url, ct);
        }
        finally
        {
            Connecting.Release();
        }
        return bot;
    }

    public Task SendAsync(object message, CancellationToken ct) =>
        SendAsync(JsonSerializer.SerializeToUtf8Bytes(message, message.GetType(), WireJson.Options), ct);

    public async Task SendAsync(byte[] text, CancellationToken ct) =>
        await _socket.SendAsync(text, WebSocketMessageType.Text, true, ct);

    public async Task<JsonElement> ReceiveAsync(CancellationToken ct)
    {
        var length = await ReceiveRawAsync(ct);
        // Clone detaches the element from the document and from the buffer the next receive
        // overwrites.
        return JsonDocument.Parse(_buffer.AsMemory(0, length)).RootElement.Clone();
    }

    public async Task<int> ReceiveRawAsync(CancellationToken ct)
    {
        var length = 0;
        while (true)
        {
            var result = await _socket.ReceiveAsync(_buffer.AsMemory(length), ct);
            if (result.MessageType == WebSocketMessageType.Close)
                throw new WebSocketException("closed by the server");
            // Fragments of 3000 and 500 bytes land at offsets 0 and 3000, and 3500 is returned.
            length += result.Count;
            if (result.EndOfMessage)
                return length;
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (_socket.State == WebSocketState.Open)
                await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
        _socket.Dispose();
    }
}
