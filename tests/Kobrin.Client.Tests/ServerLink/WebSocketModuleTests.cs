/*
 * Runs the client's socket layer against a scripted server on the loopback address. Each test gets
 * its own rig, which holds the server, the socket module, the network handler and the REST client.
 * Tests drive the client, wait in Pump for a condition, and then check what either end saw. The
 * first frame after the start is swallowed by the client, so tests that expect a message send a
 * throwaway frame first. Event handlers must be attached before connecting, or the event may be
 * missed.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using Kobrin.Client.ServerLink;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.ServerLink;

public class WebSocketModuleTests : IAsyncLifetime
{
    /// <summary>
    /// A valid error message whose code ER1 is swapped by Replace where a test must tell several
    /// frames apart.
    /// </summary>
    private const string ErrorText = """{"type":"error","error":{"code":"ER1","message":"m"}}""";
    private LinkRig rig = null!;

    public async Task InitializeAsync() => rig = await LinkRig.StartAsync();

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// Connects and returns the server's end only after the client has raised its connected event,
    /// so callers can send at once. The handler is attached before Connect so the event cannot slip
    /// by, and it stays attached to the rig after the method returns.
    /// </summary>
    private async Task<ServerSocket> OpenAsync()
    {
        var opened = 0;
        rig.Socket.OnConnectedAction += () => Interlocked.Increment(ref opened);
        rig.Socket.Connect("");
        var socket = await rig.Server.AcceptAsync();
        rig.Pump(() => Volatile.Read(ref opened) > 0);
        return socket;
    }

    [Fact]
    public async Task Only_the_very_first_frame_after_start_is_discarded()
    {
        var errors = rig.Listen<ErrorMessageResponse>("error");
        var socket = await OpenAsync();

        // This one is swallowed as the start-up frame, so the error count reaches 1 with "second"
        // alone.
        await socket.SendAsync(ErrorText.Replace("ER1", "first"));
        await socket.SendAsync(ErrorText.Replace("ER1", "second"));
        rig.Pump(() => { lock (errors) return errors.Count == 1; });

        var reopened = 0;
        rig.Socket.OnReConnectedAction += () => Interlocked.Increment(ref reopened);
        rig.Socket.ReConnect();
        var again = await rig.Server.AcceptAsync();
        rig.Pump(() => Volatile.Read(ref reopened) == 1);
        // The new connection gets no start-up allowance of its own: "third" is delivered although
        // it is the first frame on this socket.
        await again.SendAsync(ErrorText.Replace("ER1", "third"));
        rig.Pump(() => { lock (errors) return errors.Count == 2; });

        Assert.Equal(["second", "third"], errors.Select(e => e.error!.code));
        Assert.True(rig.Socket.StartUpMessageSeen);
    }

    [Fact]
    public async Task Hostile_frames_are_dropped_and_the_connection_stays_up()
    {
        var errors = rig.Listen<ErrorMessageResponse>("error");
        var socket = await OpenAsync();
        // Uses up the discarded first frame, so that every frame below really reaches the parser.
        await socket.SendAsync("{}");

        await socket.SendAsync("not json");
        await socket.SendAsync("""{"type":7}""");
        await socket.SendAsync("""{"type":"error","error":[1]}""");
        // The text is a valid error message; only the binary frame type makes it unacceptable.
        // Were it delivered, the final Single would find two errors.
        await socket.SendBytesAsync(Encoding.UTF8.GetBytes(ErrorText), WebSocketMessageType.Binary);
        // The padding alone is MaxFrameBytes long, so the JSON around it pushes the frame over the
        // limit.
        await socket.SendAsync("{\"type\":\"error\",\"pad\":\"" + new string('x', WebSocketModule.MaxFrameBytes) + "\"}");
        // Frames arrive in order, so once this one is delivered the bad ones before it have been
        // dealt with.
        await socket.SendAsync(ErrorText);
        rig.Pump(() => { lock (errors) return errors.Count == 1; });

        Assert.True(rig.Socket.IsConnectionAlive());
        Assert.Equal("ER1", errors.Single().error!.code);
    }

    [Fact]
    public async Task A_failing_connection_listener_neither_ends_the_receive_thread_nor_silences_the_others()
    {
        var heard = 0;
        // The throwing listener is attached first, so the second is heard only if each listener's
        // failure is contained separately.
        rig.Socket.OnConnectedAction += () => throw new InvalidOperationException("screen bug");
        rig.Socket.OnConnectedAction += () => Interlocked.Increment(ref heard);
        var errors = rig.Listen<ErrorMessageResponse>("error");
        rig.Socket.Connect("");
        var socket = await rig.Server.AcceptAsync();

        await socket.SendAsync("{}");
        await socket.SendAsync(ErrorText);
        rig.Pump(() => { lock (errors) return errors.Count == 1; });

        Assert.Equal(1, Volatile.Read(ref heard));
    }

    [Fact]
    public async Task Two_connect_requests_before_open_make_one_socket_and_two_initialisations()
    {
        // The gate holds the handshake open, so the second ConnectSocket falls while the first is
        // still connecting. Without it the socket might already be open by then and the test would
        // cover another case.
        var release = new TaskCompletionSource();
        rig.Server.AcceptGate = release.Task;
        rig.Network.ConnectSocket();
        rig.Network.ConnectSocket();
        release.SetResult();
        var socket = await rig.Server.AcceptAsync();

        // Both requests are read from the same server socket, which shows that the second call
        // reused the pending connection yet still queued its own initialisation.
        var first = await socket.ReceiveAsync();
        var second = await socket.ReceiveAsync();

        Assert.Equal(1, rig.Server.SocketsAccepted);
        Assert.StartsWith("""{"type":"initGameRequest",""", first);
        // Each request deals with a client seed of its own; the rest is the same.
        Assert.Equal(WithoutSeed(first), WithoutSeed(second));
    }

    /// <summary>
    /// Cuts out the hexadecimal client_seed member, which differs per request, so the remaining
    /// text can be compared exactly.
    /// </summary>
    private static string WithoutSeed(string request) =>
        Regex.Replace(request, "\"client_seed\":\"[0-9a-f]+\"", "");

    [Fact]
    public async Task Send_while_not_open_is_dropped_not_queued()
    {
        rig.Socket.SendMessage("early\n", false);
        var socket = await OpenAsync();
        rig.Socket.SendMessage("late\n", false);

        // Had "early" been queued, it would have been sent ahead of "late" and would be the first
        // text read here.
        Assert.Equal("late\n", await socket.ReceiveAsync());
        Assert.False(socket.TryReceive(out _));
    }

    [Fact]
    public async Task Server_close_raises_the_disconnected_event_and_a_later_connect_opens_a_new_socket()
    {
        var closed = 0;
        rig.Socket.OnDisconnectedAction += () => Interlocked.Increment(ref closed);
        var socket = await OpenAsync();

        await socket.CloseAsync("game over");
        rig.Pump(() => Volatile.Read(ref closed) == 1);
        Assert.False(rig.Socket.IsConnectionAlive());
        Assert.False(rig.Socket.isPingedServer());

        // A fresh handler and a second accepted socket are needed here: OpenAsync returns only if
        // the closed module can connect again.
        await OpenAsync();
        Assert.True(rig.Socket.IsConnectionAlive());
        Assert.Equal(2, rig.Server.SocketsAccepted);
    }

    [Fact]
    public async Task Disconnect_closes_an_answering_socket_with_a_close_frame_and_raises_nothing()
    {
        var closed = 0;
        rig.Socket.OnDisconnectedAction += () => Interlocked.Increment(ref closed);
        var socket = await OpenAsync();
        // Must be true before Disconnect, so the later checks show a change of state and not one
        // that never came up.
        Assert.True(rig.Socket.isPingedServer());

        rig.Socket.Disconnect();
        await socket.Closed.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.True(socket.GotCloseFrame);
        Assert.False(rig.Socket.IsConnectionAlive());
        Assert.Equal(0, Volatile.Read(ref closed));
    }

    [Fact]
    public async Task A_server_that_stops_answering_pings_is_found_out()
    {
        // The ping settings go in through StartAsync, so the default rig is disposed and replaced.
        // Assigning the field lets the usual clean-up dispose the new one.
        await rig.DisposeAsync();
        rig = await LinkRig.StartAsync(s =>
        {
            s.SocketPingIntervalSeconds = 0.2;
            s.SocketPingTimeoutSeconds = 0.5;
        });
        var accepted = new TaskCompletionSource();
        // A socket gate takes over the whole connection, so no ServerSocket is queued and
        // AcceptAsync would time out. The accepted task tells the test that the handshake was
        // reached.
        rig.Server.SocketGate = async context =>
        {
            // Accepts the socket and then never reads, so no ping is ever answered.
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            accepted.TrySetResult();
            // Keeps the request alive for up to ten seconds or until it is aborted; the empty
            // continuation absorbs the cancellation so the handler ends normally.
            await Task.Delay(TimeSpan.FromSeconds(10), context.RequestAborted).ContinueWith(_ => { });
        };
        Assert.False(rig.Socket.isPingedServer());

        rig.Socket.Connect("");
        await accepted.Task.WaitAsync(TimeSpan.FromSeconds(5));
        rig.Pump(() => !rig.Socket.isPingedServer() && !rig.Socket.IsConnectionAlive());

        rig.Socket.Disconnect();
        Assert.False(rig.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task Closing_from_a_socket_handler_stops_the_monitors_on_the_main_thread()
    {
        // The handler closes the connection from within the dispatch of the message that triggered
        // it.
        rig.Network.AddGameMessageType<BonusTimeResponse>(Constants.SERVER_Resp_BONUS_TIME, _ => rig.Network.CloseConnection());
        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        await socket.ReceiveAsync();
        // Waiting for the monitor to start matters: otherwise the later wait for it to stop would
        // be met at once and prove nothing.
        rig.Pump(() => rig.Host.Routines.IsRunning(NetworkHandler.GameMonitorName));

        await socket.SendAsync("{}");
        await socket.SendAsync("""{"type":"bonusTimeResponse"}""");
        rig.Pump(() => !rig.Host.Routines.IsRunning(NetworkHandler.GameMonitorName));

        await socket.Closed.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(rig.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task Close_connection_unregisters_the_game_types()
    {
        var results = new List<IServerResponse>();
        rig.Network.AddGameMessageType<BonusTimeResponse>(Constants.SERVER_Resp_BONUS_TIME, results.Add);
        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        await socket.ReceiveAsync();
        await socket.SendAsync("{}");
        await socket.SendAsync("""{"type":"bonusTimeResponse"}""");
        rig.Pump(() => { lock (results) return results.Count == 1; });

        rig.Network.CloseConnection();
        // Pushes the same message type through the REST path, which needs no open socket. The
        // count stays at 1 only if closing removed the registration.
        rig.RestApi.HandleResponce(200, """{"type":"bonusTimeResponse"}""");

        Assert.Single(results);
        Assert.Equal(ConnectionPhase.Closed, rig.Network.Phase);
    }
}
