/*
 * Tests how SceneHandler moves between login, lobby and game behind a transition cover, and what
 * it does once the cover lifts. Real scenes are replaced by placeholders, and each activation is
 * recorded with its simulated time so that delays can be measured. A typical test asks for a
 * scene, runs until the load begins, calls FinishLoad for the background build, then waits for the
 * cover to go. Flags in the stored preferences choose the follow-up, such as a leaderboard request
 * or an apology popup.
 */
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Engine.Headless;
using Kobrin.Protocol;

namespace Kobrin.Client.Tests.Scenes;

public sealed class SceneHandlerTests : IAsyncLifetime
{
    /// <summary>
    /// Timers are noticed only on frames, so the timing checks allow an overshoot of two of these.
    /// </summary>
    private const double Frame = HeadlessHost.FrameTime;
    private readonly List<(string Name, double At)> activated = [];
    private AppRig rig = null!;

    private HeadlessHost Host => rig.Host;
    private SceneHandler Scenes => rig.App.SceneHandler;

    public async Task InitializeAsync()
    {
        rig = await AppRig.StartAsync();
        foreach (var name in new[] { SceneNames.Login, SceneNames.Lobby, SceneNames.Game })
            Host.Scenes.Register(name, () => new PlaceholderScene(rig.App, name));
        // Subscribed after the rig starts, so the list holds just the scene changes a test causes.
        Host.Scenes.SceneChanged += scene => activated.Add((scene.Name, Host.Clock.Time));
    }

    public async Task DisposeAsync() => await rig.DisposeAsync();

    [Fact]
    public void Lobby_to_game_covers_for_one_and_a_half_seconds_then_lifts_the_cover_after_the_game_is_in_place()
    {
        Host.LoadScene(SceneNames.Lobby);
        var start = Host.Clock.Time;

        Scenes.LoadScene(SceneNames.Game);
        Host.Frame();
        Assert.True(Scenes.CheckTransitionScreen());

        rig.RunUntilLoadBegun(SceneNames.Game, maxSeconds: 2);
        // The load must not start before 1.5 seconds of cover. The tiny allowance below absorbs
        // rounding in the summed frame times, and the upper bound allows two late frames.
        Assert.InRange(Host.Clock.Time - start, 1.5 - 1e-9, 1.5 + 2 * Frame);
        Assert.True(Scenes.CheckTransitionScreen());

        FinishLoad();
        var active = activated[^1];
        Assert.Equal(SceneNames.Game, active.Name);
        Host.RunUntil(() => !Scenes.CheckTransitionScreen(), maxSeconds: 1);
        // Measured from the activation of the game, not from the request, so a slow build cannot
        // shorten the 0.4 seconds of cover over the new scene.
        Assert.InRange(Host.Clock.Time - active.At, 0.4 - 1e-9, 0.4 + 2 * Frame);
        Assert.Contains("fb_gameload_ani_end", rig.EventNames);
    }

    [Fact]
    public void Game_to_lobby_after_a_prize_keeps_the_text_hidden_and_asks_for_the_leaderboard_once()
    {
        Host.LoadScene(SceneNames.Game);
        // This flag marks the return as one after a prize. It is used up on the way, as the zero
        // checked below shows.
        rig.Data.Prefs.SetInt(StoreKeys.Collect, 1);
        rig.Data.tournamentid = 42;
        rig.Server.Reply = (_, _) => Task.FromResult((200, """{"type":"unheard"}"""));

        Scenes.LoadScene(SceneNames.Lobby);
        Host.Frame();
        Assert.True(Scenes.CheckTransitionScreen());
        Assert.Equal(SceneHandler.BackToHomeText, Scenes.textLoading.Text);
        Assert.False(Scenes.textLoading.Active);

        rig.RunUntilLoadBegun(SceneNames.Lobby, maxSeconds: 2);
        FinishLoad();
        Host.RunUntil(() => !Scenes.CheckTransitionScreen(), maxSeconds: 1);
        rig.Pump(() => rig.Server.Requests.Any(r => r.PathAndQuery.Contains("leaderboard", StringComparison.Ordinal)));
        // The extra second gives a repeated leaderboard request the chance to turn up before the
        // requests are counted.
        Host.RunSeconds(1);

        Assert.Equal(0, rig.Data.Prefs.GetInt(StoreKeys.Collect));
        Assert.Single(rig.Server.Requests, r => r.PathAndQuery.Contains("leaderboard", StringComparison.Ordinal));
        Assert.Single(rig.Server.RequestsTo("ludo/tournament/leaderboard?tournament_id=42&page=1&limit=10"));
        Assert.Equal(["fb_lobby_load_ani_start", "fb_lobby_load_ani_end"], rig.EventNames.Where(n => n.StartsWith("fb_lobby_load", StringComparison.Ordinal)));
    }

    [Fact]
    public void Login_to_lobby_is_not_covered_and_sends_no_end_events()
    {
        Host.LoadScene(SceneNames.Login);

        Scenes.LoadScene(SceneNames.Lobby);
        // The 0.1 second limit is far below the 1.5 seconds of a covered change, so the load has
        // to start almost at once.
        rig.RunUntilLoadBegun(SceneNames.Lobby, maxSeconds: 0.1);
        Assert.False(Scenes.CheckTransitionScreen());
        FinishLoad();
        Host.RunSeconds(1);

        Assert.Equal(SceneNames.Lobby, Scenes.GetCurrentScene());
        Assert.False(Scenes.CheckTransitionScreen());
        Assert.DoesNotContain(rig.EventNames, n => n.EndsWith("_ani_end", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_the_cover_waits_its_animation_and_a_new_opening_cancels_the_close()
    {
        Scenes.ActiveTransitionScreen();
        Scenes.DeActiveTransitionScreen();
        // Stops three frames short of the closing wait, then runs four more to end one frame past
        // it, which pins the moment the cover goes.
        Host.RunSeconds(SceneHandler.CloseWait - 3 * Frame);
        Assert.True(Scenes.CheckTransitionScreen());
        Host.RunSeconds(4 * Frame);
        Assert.False(Scenes.CheckTransitionScreen());

        Scenes.ActiveTransitionScreen();
        Scenes.DeActiveTransitionScreen();
        Host.RunSeconds(1);
        // Opens the cover again after a close was requested, and that earlier close must not take
        // it down.
        Scenes.StartDiceLoading();
        Host.RunSeconds(2);
        Assert.True(Scenes.CheckTransitionScreen());
    }

    [Fact]
    public void The_game_start_timer_gives_the_lobby_back_only_when_no_game_came()
    {
        Host.LoadScene(SceneNames.Lobby);
        Scenes.StartDiceLoading();
        // The wait is in milliseconds and the host runs in seconds. The check falls 0.1 before the
        // limit, then 0.1 after it.
        Host.RunSeconds(SceneHandler.GameStartWaitMilliseconds / 1000.0 - 0.1);
        Assert.True(Scenes.CheckTransitionScreen());

        Host.RunSeconds(0.2);
        Assert.False(Scenes.CheckTransitionScreen());
        // The running monitor routine shows that the lobby is active again, not merely uncovered.
        Assert.True(Host.Routines.IsRunning(Kobrin.Client.ServerLink.NetworkHandler.LobbyMonitorName));
    }

    [Fact]
    public void The_game_start_timer_leaves_a_started_game_alone()
    {
        // The game is already the active scene when the timer runs out, so the cover is left up
        // and the lobby monitor is not started.
        Host.LoadScene(SceneNames.Game);
        Scenes.StartDiceLoading();
        Host.RunSeconds(SceneHandler.GameStartWaitMilliseconds / 1000.0 + 0.5);

        Assert.True(Scenes.CheckTransitionScreen());
        Assert.False(Host.Routines.IsRunning(Kobrin.Client.ServerLink.NetworkHandler.LobbyMonitorName));
    }

    [Fact]
    public async Task The_game_start_timer_does_nothing_while_the_socket_answers()
    {
        Host.LoadScene(SceneNames.Lobby);
        rig.App.Network.Start();
        rig.App.Network.ConnectSocket();
        await rig.Server.AcceptAsync();
        // The timer asks whether the socket is alive, so the test first waits for a real ping
        // exchange.
        rig.Pump(() => rig.App.Socket.isPingedServer());

        Scenes.StartDiceLoading();
        // Advances in small steps with a short real pause each, because the simulated clock would
        // otherwise race ahead of socket replies that need real time, and the link would look
        // dead.
        for (var t = 0.0; t < SceneHandler.GameStartWaitMilliseconds / 1000.0 + 0.5; t += 0.1)
        {
            Host.RunSeconds(0.1);
            Thread.Sleep(1);
        }

        Assert.True(Scenes.CheckTransitionScreen());
        Assert.True(rig.App.Socket.IsConnectionAlive());
        // The timer has run out and was not started again.
        Assert.False(Scenes.timeTicker.isRunningNow());
    }

    [Fact]
    public void Back_in_the_lobby_after_a_broken_game_the_popups_give_way_to_one_apology()
    {
        Host.LoadScene(SceneNames.Game);
        rig.Data.Prefs.SetInt(StoreKeys.Corrupted, 1);

        Scenes.LoadScene(SceneNames.Lobby);
        rig.RunUntilLoadBegun(SceneNames.Lobby, maxSeconds: 2);
        FinishLoad();
        // Added while the cover is still up, so the count of one below shows that this popup was
        // removed and the apology took its place.
        rig.App.Popups!.InstantiateWarningPopup("left over");
        Host.RunUntil(() => !Scenes.CheckTransitionScreen(), maxSeconds: 1);

        Assert.Equal(0, rig.Data.Prefs.GetInt(StoreKeys.Corrupted));
        Assert.Equal(1, rig.App.Popups!.getPopupCount());
        Assert.NotNull(rig.App.Popups.checkPopupExistInStack("PR_Popup_SomethingWentWrong"));
    }

    [Fact]
    public void A_scene_nobody_registered_changes_nothing()
    {
        Host.LoadScene(SceneNames.Lobby);
        // The name has no factory, so the request must be dropped before any cover is raised or
        // the lobby is left.
        Scenes.LoadScene("Nowhere");
        Host.RunSeconds(2);

        Assert.Equal(SceneNames.Lobby, Scenes.GetCurrentScene());
        Assert.False(Scenes.CheckTransitionScreen());
    }

    [Fact]
    public void Rejoining_without_a_server_lifts_the_cover_and_names_the_slow_network()
    {
        Host.LoadScene(SceneNames.Lobby);
        rig.Server.Reply = (_, _) => Task.FromResult((503, ""));
        Scenes.ActiveTransitionScreen();
        // Switched on by hand because this test skips the flow that would offer it.
        Scenes.rejoinButton.Active = true;

        Host.Tap(Scenes.rejoinButton);
        Assert.Equal(TransitionScreen.Loading, Scenes.transitionAnimator.CurrentClip?.Name);
        Assert.False(Scenes.rejoinButton.Active);
        // Pump does not advance the clock, so the cover has to lift on the failed reply itself and
        // not after a timed wait.
        rig.Pump(() => !Scenes.CheckTransitionScreen());

        Assert.NotNull(rig.App.Popups!.checkPopupExistInStack("PR_SlowNetwork"));
    }

    /// <summary>
    /// Call after the load has begun. It first waits in real time for the background build, which
    /// may already be gone, then runs frames because the swap to the new scene happens on a frame.
    /// </summary>
    private void FinishLoad()
    {
        Host.Scenes.PendingBuild?.Wait(TimeSpan.FromSeconds(5));
        Host.RunUntil(() => !Host.Scenes.IsLoading, maxSeconds: 0.5);
    }
}
