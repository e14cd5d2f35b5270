/*
 * Breaks a running game by cutting the socket, taking the network away or restarting the app, then
 * checks that client and server agree once play is back. Each test starts its own GameRig, so no
 * state passes between them, and all but the last settle one selection first, which gives the
 * server something to resume from. Selections tapped while the socket is down sit in
 * rig.Unconfirmed until a reconnect settles them. The waits go through rig.Pump, which polls a
 * condition, while rig.Idle lets turn time pass without a tap. The last two tests take the ways
 * out to the lobby instead of a resume.
 */
using Kobrin.Client.Board;
using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>Games that lose their connection, or the app, in the middle, and carry on.</summary>
public sealed class ResumeTests
{
    /// <summary>
    /// One selection is settled and two are tapped with the socket down, so the server must count 1
    /// + 2 = 3 after the replay, which leaves one of the four moves for PlayToTheEnd.
    /// </summary>
    [Fact]
    public async Task A_drop_with_two_unconfirmed_selections_replays_both_in_one_bulk_request_behind_the_loading_popup()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 4");
        var bulks = rig.Listen<BulkDiceSelectionResponse>(BulkDiceSelectionResponse.Kind);
        rig.EnterGame();
        rig.TapAndSettle();

        rig.DropSocket();
        rig.TapUnanswered();
        rig.TapUnanswered();
        // Copied with ToList because the replay empties the unconfirmed list, and the tapped order
        // is needed again to check the bulk reply.
        var taken = rig.Unconfirmed.Select(d => d.index).ToList();
        Assert.Equal(2, taken.Count);
        Assert.Equal(taken, rig.App.Network.SavedDiceList().Select(d => d.index));
        Assert.True(rig.PopupOpen(PopupNames.NetworkLost));

        // Both flags latch while the wait polls. Had the loading popup closed with a selection
        // still open, uncoveredEarly would stay true even though the list is empty by the time the
        // wait ends.
        bool covered = false, uncoveredEarly = false;
        rig.Pump(() =>
        {
            var loading = rig.PopupOpen(PopupNames.Loading);
            covered |= loading;
            uncoveredEarly |= covered && !loading && rig.Unconfirmed.Count > 0;
            // Without covered the wait could end before the loading popup was ever seen, and the
            // check on uncoveredEarly would then prove nothing.
            return covered && !loading && rig.Controller.gameState == GameState.Started;
        }, realSeconds: 30, frameTime: 1 / 60d);

        Assert.False(uncoveredEarly);
        Assert.Empty(rig.Unconfirmed);
        var bulk = Assert.Single(bulks);
        // Either list may be null and then counts as empty. Joined with the processed ones first,
        // they must give the tapped order however the server divided the two selections.
        var replayed = (bulk.data!.processed!.data ?? []).Concat(bulk.data.unprocessed!.data ?? []).ToList();
        Assert.Equal(taken, replayed.Select(d => d.index));
        Assert.All(bulk.data.unprocessed!.data ?? [], d => Assert.Equal(DiceData.ValidStatus, d.status));
        Assert.Equal(3, (await rig.ServerGameAsync()).Selections);

        rig.PlayToTheEnd();
        var popup = rig.WaitForResult();
        var server = await rig.ServerGameAsync();
        Assert.Equal((4, server.Score), (server.Selections, popup.Score!.Value));
    }

    [Theory]
    [InlineData(0)]   // the server drops the socket
    [InlineData(6)]   // the network is gone for a while
    public async Task A_connection_lost_late_in_a_turn_costs_no_turn_play_resumes_with_the_turn_full(double offlineSeconds)
    {
        await using var rig = await GameRig.StartAsync();
        rig.EnterGame();
        rig.TapAndSettle();
        // Seven seconds of the turn are spent before the loss, so a timer that merely carried on
        // would read 7 or more afterwards, not less than 1.
        rig.Idle(7);

        if (offlineSeconds > 0)
        {
            // Toggled off and on around the idle time, the switch keeps the client offline for the
            // whole 6 seconds; the other case only drops the socket, so a reconnect can start at
            // once.
            var network = new OfflineSwitch(rig.Data.Connectivity!, rig.App.Socket);
            network.Toggle();
            rig.Idle(offlineSeconds);
            network.Toggle();
        }
        else
        {
            rig.DropSocket();
        }
        // All four conditions must hold in the same poll, so that the timer below is read after
        // play has resumed and not in the middle of the reconnect.
        rig.Pump(() => rig.App.Socket.IsConnectionAlive() && !rig.PopupOpen(PopupNames.Loading) && !rig.PopupOpen(PopupNames.NetworkLost)
            && rig.Controller.gameState == GameState.Started, realSeconds: 30, frameTime: 1 / 60d);

        Assert.True(rig.Scene.timer.elapsedTime < 1, $"{rig.Scene.timer.elapsedTime} s of the turn were gone");
        // Added to the 7 seconds from before the loss these would make 15; counted from a fresh
        // turn they are only 8 and must cause no skip.
        rig.Idle(8);
        Assert.Equal(0, rig.Data.turnSkipCount);
        Assert.Equal(1, (await rig.ServerGameAsync()).Selections);
    }

    [Fact]
    public async Task A_restart_in_the_middle_of_a_game_replays_the_saved_selection_and_resumes_from_the_server()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 4");
        rig.EnterGame();
        rig.TapAndSettle();
        // The second selection is tapped after the drop, so it has to survive the restart on the
        // client's side: the server can only reach two selections if the restarted app sends it.
        rig.DropSocket();
        rig.TapUnanswered();
        Assert.Single(rig.Unconfirmed);

        rig.RestartApp();
        rig.WaitForPlay(30);

        Assert.Empty(rig.Unconfirmed);
        var server = await rig.ServerGameAsync();
        Assert.Equal(("RUNNING", 2), (server.Status, server.Selections));
        Assert.Equal(2, rig.Data.Totalmoves);

        rig.PlayToTheEnd();
        Assert.Equal((await rig.ServerGameAsync()).Score, rig.WaitForResult().Score);
    }

    [Fact]
    public async Task Leaving_with_an_unconfirmed_selection_waits_behind_the_network_lost_popup_until_it_is_settled()
    {
        await using var rig = await GameRig.StartAsync();
        rig.EnterGame();
        rig.TapAndSettle();
        rig.DropSocket();
        rig.TapUnanswered();

        rig.Host.Tap(rig.Scene.FindDeep<Kobrin.Client.GameScreen.GameHUDHandler>()!.exitButton);
        var exit = rig.Popup<Kobrin.Client.GameScreen.ExitPopup>()!;
        rig.Host.Tap(exit.confirmYes);

        // Confirming the exit does not end the game while the selection is unconfirmed: it pauses
        // behind the popup, and the player has to confirm again after the reconnect.
        Assert.Equal(GameState.Paused, rig.Controller.gameState);
        Assert.True(rig.PopupOpen(PopupNames.NetworkLost));
        Assert.NotEqual(0, rig.Data.Totalmoves);

        // Back online the selection is settled and play resumes; leaving now ends the game. The exit popup may
        // have gone with the popups the resume closed, depending on when the connection watch noticed the loss.
        rig.Pump(() => rig.Unconfirmed.Count == 0 && rig.Controller.gameState == GameState.Started, realSeconds: 30, frameTime: 1 / 60d);
        if (rig.Popup<Kobrin.Client.GameScreen.ExitPopup>() is null)
            rig.Host.Tap(rig.Scene.FindDeep<Kobrin.Client.GameScreen.GameHUDHandler>()!.exitButton);
        rig.Host.Tap(rig.Popup<Kobrin.Client.GameScreen.ExitPopup>()!.confirmYes);
        var popup = rig.WaitForResult();
        var server = await rig.ServerGameAsync();
        // Two selections, the settled one and the one tapped offline, show that leaving lost
        // neither, and the popup's score must be the server's.
        Assert.Equal(("ENDED", 2, server.Score), (server.Status, server.Selections, popup.Score!.Value));
    }

    [Fact]
    public async Task A_drop_with_no_bonus_time_left_shows_the_time_up_popup_and_leads_back_to_the_lobby()
    {
        // With no bonus time there is no allowance for reconnecting, so the drop leads to the
        // time-up popup and not to a resume.
        await using var rig = await GameRig.StartAsync("bonus_time = 0");
        rig.EnterGame();
        rig.TapAndSettle();

        rig.DropSocket();
        rig.Pump(() => rig.Popup<Kobrin.Client.GameScreen.TimeupBonusEnd>() is not null, realSeconds: 30, frameTime: 1 / 60d);

        Assert.Equal("", rig.Data.session_id);
        Assert.Equal(0, rig.Data.RemainingNetworkTime);
        rig.Host.Tap(rig.Popup<Kobrin.Client.GameScreen.TimeupBonusEnd>()!.Buttons[0]);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == Kobrin.Client.Session.SceneNames.Lobby, realSeconds: 20, frameTime: 1 / 60d);
        // Checked in the lobby, where the client must not have reconnected to the game it gave up.
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task A_set_up_refused_by_the_server_returns_to_the_lobby_with_the_error()
    {
        await using var rig = await GameRig.StartAsync();
        // An ad-paid tournament entered without the proof of a watched ad.
        rig.Pump(() => rig.App.Network.lobbyResponse is not null, frameTime: 1 / 60d);
        // First throws if the lobby offers no ad-paid tournament, so this test depends on the
        // server having one; a tournament without ad data is passed over.
        var adPaid = rig.App.Network.lobbyResponse!.data!.live_tournaments!.First(t => t.ad?.enable_ad == true);
        rig.Data.tournamentid = adPaid.tournament_id;
        rig.Data.templateId = adPaid.tournament_template_id;
        rig.Data.isTemplateAdContains = false;
        // Connecting directly goes round the lobby card and its ad, which leaves the refusal to
        // the server.
        rig.App.Network.ConnectSocket();

        rig.Pump(() => rig.Popup<Kobrin.Client.Scenes.Popups.ErrorPopup>() is not null, realSeconds: 20, frameTime: 1 / 60d);
        Assert.True(rig.Popup<Kobrin.Client.Scenes.Popups.ErrorPopup>()!.IsInitError);

        Assert.Equal("", rig.Data.session_id);
        Assert.False(rig.App.Socket.IsConnectionAlive());
        // A transition screen still up here would cover the lobby the player is sent back to.
        Assert.False(rig.App.SceneHandler.CheckTransitionScreen());
    }
}
