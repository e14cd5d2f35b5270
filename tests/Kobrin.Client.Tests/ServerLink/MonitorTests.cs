/*
 * Exercises the timed connection monitors of NetworkHandler: lobby, running game, finished game
 * and splash. Each test case gets its own LinkRig, with the recording game plugged in as
 * Network.Game. A test prepares replies, scene or session data, starts a monitor, then alternates
 * RunSeconds, which moves the fake clock, with Pump, which waits for real traffic while that clock
 * stands still. Results are read from the server's request log, the recorded popups and game
 * calls, and the names of the running routines.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.ServerLink;

/// <summary>The connection monitors on the fake frame clock; replies come from the scripted server in real time between frames.</summary>
public class MonitorTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test body.
    /// </summary>
    private LinkRig rig = null!;
    private readonly RecordingGame game = new();

    public async Task InitializeAsync()
    {
        rig = await LinkRig.StartAsync();
        rig.Network.Game = game;
    }

    public async Task DisposeAsync() => await rig.DisposeAsync();

    /// <summary>
    /// The factory has to be registered before the load, because LoadScene is given only the name.
    /// </summary>
    private void EnterScene(string name)
    {
        rig.Host.Scenes.Register(name, () => new Scene(name));
        rig.Host.LoadScene(name);
    }

    /// <summary>
    /// Cumulative since the server started, so a test compares running totals and not fetches per
    /// step.
    /// </summary>
    private int LobbyFetches => rig.Server.RequestsTo("ludo/lobby").Count();

    /// <summary>Runs frame time up to the given second of the test, then lets the replies of what was sent land.</summary>
    private void RunTo(double second)
    {
        // The argument is a point on the host clock, not a duration: going from 9.9 to 10.1 runs
        // 0.2 seconds of frames.
        rig.RunSeconds(second - rig.Host.Clock.Time);
        // A request leaves the queue once its reply is handled, so an empty queue means nothing
        // sent is still open. This needs a reply status that clears the queue, such as 200.
        rig.Pump(() => rig.RestApi.messageQueue.Count == 0);
    }

    [Fact]
    public void Lobby_monitor_fetches_the_lobby_again_at_10_15_and_20_seconds()
    {
        rig.Server.Reply = (_, _) => Task.FromResult((200, """{"type":"ludoLobby"}"""));
        EnterScene(SceneNames.Lobby);
        // Read after the scene load, so the seconds below count from the start of the monitor
        // whatever the clock already shows.
        var start = rig.Host.Clock.Time;
        rig.Network.StartNetworkConnectionRestAPI();

        var counts = new List<int>();
        // The samples lie 0.1 seconds either side of 10, 15 and 20, so a fetch that is early or
        // late by more than that changes one of the counts.
        foreach (var second in new[] { 9.9, 10.1, 14.9, 15.1, 19.9, 20.1 })
        {
            RunTo(start + second);
            counts.Add(LobbyFetches);
        }

        Assert.Equal([0, 1, 1, 2, 2, 3], counts);
    }

    [Fact]
    public void Lobby_monitor_shows_one_loss_and_recovers_once()
    {
        EnterScene(SceneNames.Lobby);
        // Back online the lobby monitor refreshes the lobby.
        rig.Server.Reply = (_, _) => Task.FromResult((200, """{"type":"ludoLobby"}"""));
        var lost = 0;
        var back = 0;
        rig.Network.OnDissconnectedAction += () => lost++;
        rig.Network.OnReConnectedAction += () => back++;
        rig.Network.StartNetworkConnectionRestAPI();
        rig.Offline = true;

        // Runs past both the 10 and the 15 second marks, so a monitor that reported the loss on
        // each pass would count more than one.
        rig.RunSeconds(16);
        Assert.Equal(1, lost);
        Assert.Equal(1, rig.Popups.Count("NetworkLost(lost)"));
        Assert.Equal(ConnectionPhase.NetworkLost, rig.Network.Phase);

        rig.Offline = false;
        // Moves the clock from 16 to 21 seconds, across the 20 second mark, where the monitor can
        // notice the network again.
        rig.RunSeconds(5);
        Assert.Equal(1, back);
        Assert.Equal(ConnectionPhase.Online, rig.Network.Phase);
        Assert.Empty(rig.Popups.Stack);
    }

    /// <summary>
    /// The monitor ends with five skips or with no moves left, but only if no dice is unconfirmed:
    /// row three has five skips and one open dice and keeps running, row four has just four skips.
    /// </summary>
    [Theory]
    [InlineData(5, 60, 0, false)]
    [InlineData(0, 0, 0, false)]
    [InlineData(5, 60, 1, true)]
    [InlineData(4, 60, 0, true)]
    public void Game_monitor_ends_itself_when_the_game_has_nothing_left_to_watch(int skips, int moves, int unconfirmed, bool keepsRunning)
    {
        rig.Data.turnSkipCount = skips;
        rig.Data.Totalmoves = moves;
        for (var i = 0; i < unconfirmed; i++)
            rig.Network.selectedDiceData.Add(new DiceData { index = i + 1 });
        rig.Offline = true;

        rig.Network.SwitchToGameMonitor();
        // Just past the ten second mark, so the decision to stop has had its chance to run.
        rig.RunSeconds(10.1);

        Assert.Equal(keepsRunning, rig.Host.Routines.IsRunning(NetworkHandler.GameMonitorName));
    }

    [Fact]
    public async Task Game_monitor_pauses_a_lost_game_and_reconnects_with_a_bonus_request_once_the_backend_answers()
    {
        rig.Network.ConnectSocket();
        var first = await rig.Server.AcceptAsync();
        Assert.StartsWith("""{"type":"initGameRequest",""", await first.ReceiveAsync());
        // The monitor starts as a result of the connection, which takes real time, so the test
        // pumps for it before checking that the lobby monitor is not running beside it.
        rig.Pump(() => rig.Host.Routines.IsRunning(NetworkHandler.GameMonitorName));
        Assert.False(rig.Host.Routines.IsRunning(NetworkHandler.LobbyMonitorName));

        rig.Offline = true;
        rig.RunSeconds(10.1);
        Assert.Contains(nameof(RecordingGame.PauseGame), game.Calls);
        Assert.Equal(1, rig.Popups.Count("NetworkLost(lost)"));
        // One socket was accepted at the start, so zero here means no reconnect was tried while
        // offline.
        Assert.Equal(0, rig.Server.SocketsAccepted - 1);

        rig.Offline = false;
        // Little frame time is allowed, so the reconnect has to begin soon after the network
        // returns; Pump then waits for the real handshake with the clock stopped.
        rig.RunSeconds(0.6);
        rig.Pump(() => rig.Server.SocketsAccepted == 2);
        var second = await rig.Server.AcceptAsync();
        // The first socket opened with initGameRequest; a reconnect must open with bonusTime
        // instead, and the text is compared whole, closing newline included.
        Assert.Equal("""{"type":"bonusTime","tournament_id":1,"access_token":""}""" + "\n", await second.ReceiveAsync());
    }

    [Fact]
    public async Task Unanswered_bonus_request_forces_a_disconnect()
    {
        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        await socket.ReceiveAsync();
        rig.Pump(() => rig.Host.Routines.IsRunning(NetworkHandler.GameMonitorName));
        // Opened by hand while the network is up: in this state the pass at ten seconds asks for
        // bonus time over the existing socket.
        rig.Popups.ShowNetworkLostPopup(true);

        rig.RunSeconds(10.1);
        Assert.StartsWith("""{"type":"bonusTime",""", await socket.ReceiveAsync());
        Assert.True(rig.Network.Awaits(PendingAnswers.BonusTime));

        // The server never answers, so the request is still pending when these five seconds are
        // over and the client drops the socket. The close itself reaches the server in real time,
        // hence the separate wait.
        rig.RunSeconds(5);
        await socket.Closed.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.False(rig.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task End_of_game_monitor_submits_the_score_every_two_seconds_until_answered()
    {
        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        await socket.ReceiveAsync();
        rig.Data.TotalScoreServer = 77;
        Assert.True(rig.Network.EnqueueGameEnd(EndOfGameAction.ScoreSubmit));
        // Refused because a score submission is already waiting; TakeGameEnd below still returns
        // that first action.
        Assert.False(rig.Network.EnqueueGameEnd(EndOfGameAction.CloseClickAtEnd));

        rig.Network.GameEndConnectionCheck();
        var submissions = new List<string>();
        // Pump does not move the clock, so the first submission has to come without any period
        // passing; each later one follows a full GameEndPeriod.
        for (var pass = 0; pass < 3; pass++)
        {
            string? text = null;
            rig.Pump(() => socket.TryReceive(out text));
            submissions.Add(text!);
            rig.RunSeconds(NetworkHandler.GameEndPeriod);
        }
        Assert.All(submissions, s => Assert.StartsWith("""{"type":"scoreSubmission","score":77,""", s));

        // Taking the action plays the part of the server's answer: it hands back what was queued
        // and leaves the monitor nothing to submit.
        Assert.Equal(EndOfGameAction.ScoreSubmit, rig.Network.TakeGameEnd());
        rig.RunSeconds(NetworkHandler.GameEndPeriod * 2);
        rig.Pump(() => true);
        Assert.False(socket.TryReceive(out _));
    }

    [Fact]
    public async Task Leaving_the_finished_game_closes_the_socket_and_fetches_profile_and_lobby()
    {
        rig.Network.ConnectSocket();
        var socket = await rig.Server.AcceptAsync();
        await socket.ReceiveAsync();
        rig.Data.isWatchVideo = true;
        // The health check gets a plain success, while the other paths get a type no handler is
        // registered for, so their replies set off nothing further.
        rig.Server.Reply = (path, _) => Task.FromResult(path == "splash/health/" ? (200, "{}") : (200, """{"type":"unheard"}"""));
        rig.Network.EnqueueGameEnd(EndOfGameAction.CloseClickAtEnd);

        rig.Network.GameEndConnectionCheck();
        // Health checks are left out of the count because their number depends on the monitor's
        // timing; the two requests that remain are checked by path below.
        rig.Pump(() => rig.Server.Requests.Count(r => !r.PathAndQuery.EndsWith("health/", StringComparison.Ordinal)) == 2);

        Assert.Single(rig.Server.RequestsTo("user/profile"));
        Assert.Single(rig.Server.RequestsTo("ludo/lobby"));
        Assert.False(rig.Host.Routines.IsRunning(NetworkHandler.GameEndMonitorName));
        Assert.False(rig.Data.isWatchVideo);
        await socket.Closed.WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Theory]
    [InlineData(true, nameof(RecordingGame.PlayAgainAfterVideo))]
    [InlineData(false, nameof(RecordingGame.PlayAgain))]
    public void Play_again_at_the_end_leads_to_the_right_screen_and_stops_the_monitor(bool watchedVideo, string expected)
    {
        rig.Data.isWatchVideo = watchedVideo;
        rig.Network.EnqueueGameEnd(EndOfGameAction.PlayagainClickAtEnd);
        rig.Network.GameEndConnectionCheck();
        // Waits for one call of either kind, so a wrong choice of screen fails at the comparison
        // and not by running out of time.
        rig.Pump(() => game.Calls.Count == 1);
        Assert.Equal([expected], game.Calls);
        Assert.False(rig.Host.Routines.IsRunning(NetworkHandler.GameEndMonitorName));
    }

    [Fact]
    public void Splash_monitor_shows_the_connecting_form_while_the_backend_fails_its_health_check()
    {
        rig.Server.Reply = (_, _) => Task.FromResult((503, ""));
        rig.Network.NetwokCheckFromSplashToLobby();
        // Just past the first check at five seconds; the 503 then arrives in real time during the
        // Pump.
        rig.RunSeconds(5.1);
        rig.Pump(() => rig.Popups.Calls.Count == 1);
        Assert.Equal(["NetworkLost(connecting)"], rig.Popups.Calls);

        // Only the health path recovers, which shows that the popup closes on the health check
        // alone.
        rig.Server.Reply = (path, _) => Task.FromResult(path == "splash/health/" ? (200, "{}") : (404, ""));
        rig.RunSeconds(5);
        rig.Pump(() => rig.Popups.Stack.Count == 0);
        rig.Network.StopSplashToLobbyCheck();
        Assert.False(rig.Host.Routines.IsRunning(NetworkHandler.SplashMonitorName));
    }
}
