/*
 * Plays games on the rig until each one ends in a different way: by skipped turns, by the game
 * clock, through the exit popup, by a refused selection, or by time passing while the app is
 * closed. Every test starts its own server, app and shared fake clock, changing a limit where the
 * ending depends on one. All of them then go through the same check, which waits for the popup's
 * score before it reads the server's stored game, so the comparison never meets a score that is
 * still missing.
 */
using Kobrin.Client.Board;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Session;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>Each way a game ends, reached through the screens, ending in the result popup with the server's score.</summary>
public sealed class EndConditionTests
{
    /// <summary>
    /// Compares the popup with the newest game in the server's database and requires that the app
    /// holds no unconfirmed selection. Returns the popup so that a test can go on to its own notes
    /// and buttons.
    /// </summary>
    private static async Task<GameEnd> ResultMatchingServerAsync(GameRig rig)
    {
        var popup = rig.WaitForResult();
        var server = await rig.ServerGameAsync();
        Assert.Equal(("ENDED", server.Score), (server.Status, popup.Score!.Value));
        Assert.Empty(rig.Unconfirmed);
        return popup;
    }

    [Fact]
    public async Task Three_skips_in_a_row_use_up_the_skips_each_confirmed_on_its_own()
    {
        await using var rig = await GameRig.StartAsync(settings: new Dictionary<string, string?>
        {
            ["Kobrin:Games:TurnTimerSeconds"] = "2",
            ["Kobrin:Games:MaxSkips"] = "3",
        });
        var confirmations = rig.Listen<Diceselectionconfirmation>(Diceselectionconfirmation.Kind);
        // How many skips were out when each confirmation came in.
        var outstanding = new List<int>();
        rig.App.Socket.RegisterMessageCallback<Diceselectionconfirmation>(Diceselectionconfirmation.Kind, _ =>
        {
            lock (outstanding) outstanding.Add(rig.Unconfirmed.Count);
        });
        rig.EnterGame();

        // Nobody taps, so each turn runs out after 2 game seconds and the third skip reaches the
        // limit of 3. The clock stands still while an answer is owed, so a slow server cannot make
        // two skips overlap.
        rig.PlayUntil(() => rig.Popup<GameEnd>() is { Score: not null }, realSeconds: 30);

        var popup = await ResultMatchingServerAsync(rig);
        Assert.Equal(3, confirmations.Count);
        Assert.All(confirmations, c => Assert.True(c.data is { index: 0, dice_number: 0 }));
        // Three different sync times show three separate skips, not one confirmed three times.
        Assert.Equal(3, confirmations.Select(c => c.data!.sync_time).Distinct().Count());
        // A second skip sent before the first was confirmed would show up here as a 2.
        Assert.Equal([1, 1, 1], outstanding);
        // The server stores a skip as a selection too, so the count is 3 without a single tap.
        Assert.Equal(3, (await rig.ServerGameAsync()).Selections);
        Assert.True(popup.skipOver.Active);
        Assert.False(popup.timeOver.Active);
        // The note stands clear of the buttons, not behind the first of them.
        Assert.True(popup.skipOver.WorldRect.Bottom < popup.leaderBoardButton.WorldRect.Y);
    }

    [Fact]
    public async Task The_game_clock_running_out_ends_the_game()
    {
        await using var rig = await GameRig.StartAsync("timer_configuration = 4");
        rig.EnterGame();
        Assert.Equal(4, rig.Scene.FindDeep<GamePlayerTimer>()!.durationInSeconds);
        rig.TapAndSettle();

        await ResultMatchingServerAsync(rig);
        Assert.Equal(1, (await rig.ServerGameAsync()).Selections);
    }

    [Fact]
    public async Task Leaving_through_the_exit_popup_ends_the_game_and_submits_the_score()
    {
        await using var rig = await GameRig.StartAsync();
        rig.EnterGame();
        rig.TapAndSettle();

        rig.Host.Tap(rig.Scene.FindDeep<GameHUDHandler>()!.exitButton);
        rig.Host.Tap(rig.Popup<ExitPopup>()!.confirmYes);

        Assert.Equal(GameState.Ended, rig.Controller.gameState);
        // One tap was made, yet no moves remain: leaving gives up the rest.
        Assert.Equal(0, rig.Data.Totalmoves);
        await ResultMatchingServerAsync(rig);
    }

    [Fact]
    public async Task A_selection_refused_with_dice_time_over_ends_the_game_with_its_note()
    {
        await using var rig = await GameRig.StartAsync("timer_configuration = 30");
        rig.EnterGame();
        rig.TapAndSettle();
        // The server's game time passes while the app is busy elsewhere.
        rig.Clock.Advance(TimeSpan.FromSeconds(60));

        // No frame has run since the clock jumped, so the strip still offers a die, while the
        // server already sees 60 seconds gone of the 30 allowed.
        rig.Host.Tap(rig.NextDice()!);

        var popup = await ResultMatchingServerAsync(rig);
        Assert.True(popup.diceTimeOver.Active);
        Assert.False(rig.Data.isDiceGameExits);
        // Only the first tap is stored; the refused one leaves no selection behind.
        Assert.Equal(1, (await rig.ServerGameAsync()).Selections);
    }

    [Fact]
    public async Task A_game_whose_time_ran_out_while_the_app_was_gone_shows_its_result_from_the_set_up()
    {
        await using var rig = await GameRig.StartAsync("timer_configuration = 30");
        var submissions = rig.Listen<SubmitGameScoreResponse>(SubmitGameScoreResponse.Kind);
        rig.EnterGame();
        rig.TapAndSettle();
        rig.DropSocket();
        rig.Clock.Advance(TimeSpan.FromSeconds(60));

        rig.RestartApp();

        var popup = await ResultMatchingServerAsync(rig);
        Assert.Empty(submissions);
        // The result has to appear without the game scene being built again.
        Assert.IsNotType<ApplicationHandler>(rig.Host.Scenes.Active);
        Assert.False(rig.App.SceneHandler.CheckTransitionScreen());
        rig.Host.Tap(popup.homeButton);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == Kobrin.Client.Session.SceneNames.Lobby, realSeconds: 20, frameTime: 1 / 60d);
    }
}
