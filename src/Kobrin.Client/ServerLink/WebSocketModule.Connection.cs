/*
 * Keeps one WebSocket to the game server and feeds its text frames to OnMessageRecived. Connect
 * and ReConnect put a SocketConnection in the shared field, and its own thread then connects,
 * reports the open, receives frames until the socket ends and reports the close. Outgoing texts
 * pass through a queue that a separate send loop empties. A connection that is replaced or
 * deliberately closed is detached first, so its late callbacks cannot be mistaken for those of its
 * successor. The public events run on the receive thread, so a slow listener delays reading.
 */
using System.Net.Security;
using System.Net.WebSockets;
using System.Security.Authentication;
using System.Text;
using System.Threading.Channels;

namespace Kobrin.Client.ServerLink;

public sealed partial class WebSocketModule
{
    /// <summary>A larger frame is read to its end and dropped, so one hostile message cannot exhaust memory or end the connection.</summary>
    public const int MaxFrameBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Applied twice in CloseGracefully, once to sending the close frame and once to waiting for
    /// the answer, so giving up can take about 4 seconds.
    /// </summary>
    private static readonly TimeSpan CloseHandshakeTimeout = TimeSpan.FromSeconds(2);

    private readonly ServerSettings settings;
    /// <summary>
    /// Held while the current connection is replaced or taken out, so two callers cannot both open
    /// one. Plain readers use Volatile.Read instead.
    /// </summary>
    private readonly object socketGate = new();
    private SocketConnection? webSocketInstacne;
    /// <summary>
    /// Set by ReConnect and consumed by the next OnOpen, where it decides which of the two open
    /// events is raised.
    /// </summary>
    private volatile bool isReconnect;
    /// <summary>
    /// An int rather than a bool so that Interlocked.Exchange can set and test it in one step. It
    /// belongs to the module, not to a connection, so the first frame after a reconnect is
    /// dispatched normally.
    /// </summary>
    private int startUpMsg;

    public event Action? OnConnectedAction;
    public event Action? OnReConnectedAction;
    public event Action? OnDisconnectedAction;

    /// <summary>The first frame after start has been received (and discarded); never reset.</summary>
    public bool StartUpMessageSeen => Volatile.Read(ref startUpMsg) != 0;

    /// <summary>
    /// Returns before the socket is open; the outcome arrives as OnConnectedAction or
    /// OnDisconnectedAction. Does nothing while a connection is live or still opening.
    /// </summary>
    public void Connect(string username)
    {
        isReconnect = false;
        lock (socketGate)
        {
            // A socket that has already closed cannot open again; only a live or opening one stands in the way.
            if (webSocketInstacne is { IsFinished: false })
                return;
            webSocketInstacne?.Detach();
            Open();
        }
    }

    /// <summary>
    /// Replaces the current socket even if it is healthy. The old one ends without
    /// OnDisconnectedAction, and success is reported through OnReConnectedAction.
    /// </summary>
    public void ReConnect()
    {
        isReconnect = true;
        lock (socketGate)
        {
            // Detaching must precede the abort, because the abort wakes the old receive thread,
            // which would otherwise report an error and a disconnect.
            webSocketInstacne?.Detach();
            webSocketInstacne?.Abort();
            Open();
        }
    }

    /// <summary>
    /// Ends the connection on purpose, so OnDisconnectedAction is not raised. The field is cleared
    /// under the lock, and the closing itself happens outside it.
    /// </summary>
    public void Disconnect()
    {
        SocketConnection? connection;
        lock (socketGate)
        {
            connection = webSocketInstacne;
            webSocketInstacne = null;
        }
        if (connection is not null)
        {
            // A closing handshake is worth trying only with a server that still responds; any
            // other socket is aborted at once.
            var answers = connection.IsOpen && connection.AnswersPing;
            connection.Detach();
            if (answers)
                connection.CloseGracefully(CloseHandshakeTimeout);
            else
                connection.Abort();
        }
        isReconnect = false;
    }

    /// <summary>Kills the socket as a lost network does: no closing handshake, and the disconnect is raised.</summary>
    public void DropConnection() => Volatile.Read(ref webSocketInstacne)?.Abort();

    /// <summary>
    /// Unlike Disconnect, tries no closing handshake. Registered message handlers stay for a later
    /// Connect.
    /// </summary>
    public void Disable()
    {
        SocketConnection? connection;
        lock (socketGate)
        {
            connection = webSocketInstacne;
            webSocketInstacne = null;
        }
        connection?.Detach();
        connection?.Abort();
    }

    public void CleanupResources() => Disable();

    public bool IsConnectionAlive() => Volatile.Read(ref webSocketInstacne)?.IsOpen ?? false;

    public bool isPingedServer() => Volatile.Read(ref webSocketInstacne)?.AnswersPing ?? false;

    /// <summary>
    /// Only queues the text; the send loop transmits it later. Without an open socket the message
    /// is dropped silently, not kept for the next connection.
    /// </summary>
    public void SendMessage(string message, bool hb)
    {
        var connection = Volatile.Read(ref webSocketInstacne);
        if (connection is null || !connection.IsOpen)
            return;
        log.LogMessage("send  : " + message);
        connection.Send(message);
    }

    // The socket is current before its thread starts: a fast open must find it when its handlers send.
    private void Open()
    {
        var connection = new SocketConnection(this, new Uri(settings.SocketUrl), settings);
        webSocketInstacne = connection;
        connection.Start();
    }

    /// <summary>
    /// Runs on the receive thread before the send loop starts, so texts sent by listeners wait in
    /// the queue until the listeners return.
    /// </summary>
    private void OnOpen()
    {
        if (isReconnect)
        {
            log.LogMessage("=====ReConnection established");
            // Cleared before the listeners run, so that a listener calling ReConnect does not have
            // its new flag wiped afterwards.
            isReconnect = false;
            Raise(OnReConnectedAction, nameof(OnReConnectedAction));
        }
        else
        {
            log.LogMessage("=====Connection established");
            Raise(OnConnectedAction, nameof(OnConnectedAction));
        }
    }

    /// <summary>
    /// Also reached when connecting fails, so a disconnect can be raised without a preceding
    /// connect event.
    /// </summary>
    private void OnClose(string? reason)
    {
        log.LogMessage("Connection closed :: " + reason);
        Raise(OnDisconnectedAction, nameof(OnDisconnectedAction));
    }

    // Listeners run on the receive thread, where an escaping exception would end the whole process.
    private void Raise(Action? listeners, string name)
    {
        if (listeners is null)
            return;
        // Each listener is called separately; invoking the combined delegate would skip the
        // remaining ones after the first exception.
        foreach (var listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception e)
            {
                log.LogError("listener of " + name + " failed: " + e);
            }
        }
    }

    private void OnError(Exception failure) =>
        log.LogError("Error : " + failure.Message + "===" + failure.GetType().Name + "=============" + failure);

    private void OnFrame(string text)
    {
        // Exchange returns the previous value: the first frame gets 0 and is discarded, later ones
        // get 1 and go on to dispatch.
        if (Interlocked.Exchange(ref startUpMsg, 1) == 0)
        {
            log.LogMessage("first frame after start discarded: " + text);
            return;
        }
        OnMessageRecived(text);
    }

    /// <summary>One socket's life, on its own receive thread; once detached it raises nothing more.</summary>
    private sealed class SocketConnection
    {
        private readonly WebSocketModule owner;
        private readonly Uri uri;
        private readonly ClientWebSocket socket = new();
        private readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Callers on several threads may write, while SendLoop alone reads, which keeps sends in
        /// order and never overlapping, as ClientWebSocket requires.
        /// </summary>
        private readonly Channel<string> outgoing = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
        /// <summary>
        /// Checked before each callback to the owner; it silences the connection but does not stop
        /// it.
        /// </summary>
        private volatile bool detached;
        private volatile bool finished;
        /// <summary>
        /// Completed as the last step of Run. Continuations run asynchronously so that the waiting
        /// close does not continue on the receive thread.
        /// </summary>
        private readonly TaskCompletionSource ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public SocketConnection(WebSocketModule owner, Uri uri, ServerSettings settings)
        {
            this.owner = owner;
            this.uri = uri;
            // Both options must be set before ConnectAsync, after which they are locked. With the
            // defaults, a ping goes out about every 2 seconds and a pong may take 5.
            socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(settings.SocketPingIntervalSeconds);
            socket.Options.KeepAliveTimeout = TimeSpan.FromSeconds(settings.SocketPingTimeoutSeconds);
        }

        public bool IsOpen => socket.State == WebSocketState.Open;

        /// <summary>
        /// The socket pings the server every interval and aborts itself when a pong is late by the time-out,
        /// so a socket that is still open has had its last ping answered in time.
        /// </summary>
        public bool AnswersPing => !finished && socket.State == WebSocketState.Open;

        /// <summary>
        /// The finished flag covers attempts that ended in Run, while the state check also catches
        /// a socket that died before Run got that far. A connecting socket counts as unfinished.
        /// </summary>
        public bool IsFinished => finished || socket.State is WebSocketState.Closed or WebSocketState.Aborted;

        public void Start()
        {
            var thread = new Thread(Run) { IsBackground = true, Name = "socket receive" };
            thread.Start();
        }

        public void Detach() => detached = true;

        public void Abort()
        {
            // Cancelling releases a pending connect, receive or send, so Run reaches its finally
            // block and cleans up.
            stop.Cancel();
            socket.Abort();
        }

        /// <summary>Sends the close frame and gives the server a moment to answer it before the socket is given up.</summary>
        public void CloseGracefully(TimeSpan timeout)
        {
            // Refuses new texts. Those already queued still go out only while the socket state is
            // Open.
            outgoing.Writer.TryComplete();
            _ = Task.Run(async () =>
            {
                try
                {
                    using var limit = new CancellationTokenSource(timeout);
                    // CloseOutputAsync only sends the close frame. CloseAsync would also receive,
                    // competing with the read already pending in ReceiveLoop, which is where the
                    // server's answer arrives.
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "closed by client", limit.Token).ConfigureAwait(false);
                    await Task.WhenAny(ended.Task, Task.Delay(timeout)).ConfigureAwait(false);
                }
                catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
                {
                    // The socket broke while closing; it is given up all the same.
                }
                // Reached after success and failure alike; if the server never answered, this ends
                // the receive that is still waiting.
                Abort();
            });
        }

        public void Send(string message) => outgoing.Writer.TryWrite(message);

        /// <summary>
        /// Blocks its dedicated thread for the connection's whole life. The listed exceptions
        /// become an error report and a close reason.
        /// </summary>
        private void Run()
        {
            string? reason = null;
            try
            {
                using var handler = new SocketsHttpHandler
                {
                    SslOptions = new SslClientAuthenticationOptions { EnabledSslProtocols = SslProtocols.Tls12 | SslProtocols.Tls13 },
                };
                using var invoker = new HttpMessageInvoker(handler);
                socket.ConnectAsync(uri, invoker, stop.Token).GetAwaiter().GetResult();
                // The connection may have been detached while the connect was pending.
                if (!detached)
                    owner.OnOpen();
                _ = SendLoop();
                reason = ReceiveLoop();
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or HttpRequestException or IOException or ObjectDisposedException)
            {
                if (!detached)
                    owner.OnError(e);
                reason = e.Message;
            }
            finally
            {
                // Set before OnClose, so that a listener calling Connect finds this connection
                // finished and can open a new one.
                finished = true;
                outgoing.Writer.TryComplete();
                // The close description is read here because the socket is disposed next.
                if (!detached)
                    owner.OnClose(reason ?? socket.CloseStatusDescription);
                socket.Dispose();
                ended.TrySetResult();
            }
        }

        /// <summary>
        /// Returns the server's close description, or null when a stop is noticed between receives.
        /// </summary>
        private string? ReceiveLoop()
        {
            // Longer messages arrive in pieces: one of 40,000 bytes needs at least three receives,
            // collected in the frame stream.
            var buffer = new byte[16 * 1024];
            var frame = new MemoryStream();
            var oversized = false;
            while (!stop.IsCancellationRequested)
            {
                var result = socket.ReceiveAsync(buffer, stop.Token).GetAwaiter().GetResult();
                if (result.MessageType == WebSocketMessageType.Close)
                    return socket.CloseStatusDescription;
                // The limit is 4,194,304 bytes. With 4,190,000 held, a piece of 16,384 would
                // exceed it, so the message is marked oversized and its later pieces are read but
                // not stored.
                if (!oversized && frame.Length + result.Count <= MaxFrameBytes)
                    frame.Write(buffer, 0, result.Count);
                else
                    oversized = true;
                if (!result.EndOfMessage)
                    continue;
                var binary = result.MessageType == WebSocketMessageType.Binary;
                // Text is decoded only once the message is complete, so a UTF-8 character split
                // between two receives stays whole.
                if (oversized || binary)
                    owner.log.LogError(oversized ? "frame over " + MaxFrameBytes + " bytes dropped" : "binary frame dropped");
                else if (!detached)
                    owner.OnFrame(Encoding.UTF8.GetString(frame.GetBuffer(), 0, (int)frame.Length));
                // Keeps the stream's allocated memory for the next message.
                frame.SetLength(0);
                oversized = false;
            }
            return null;
        }

        /// <summary>
        /// Sends one text at a time in queue order, until the queue is completed or the connection
        /// is stopped.
        /// </summary>
        private async Task SendLoop()
        {
            try
            {
                await foreach (var message in outgoing.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
                {
                    // Texts left over once the socket is no longer open are discarded, not held
                    // back.
                    if (socket.State != WebSocketState.Open)
                        continue;
                    await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, true, stop.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or InvalidOperationException)
            {
                // The receive loop sees the same failure and reports the close.
            }
        }
    }
}
