/*
 * Plays whole games through the screens and checks the result popup, the server's record and the
 * ways on from there. Each test sets the number of moves in the template, enters the game and lets
 * the rig tap dice until the moves are used up. From the result the tests then wait, ask for the
 * leaderboard, or play again. Game time advances only through the frames the rig runs, so idle
 * seconds are game seconds, while the realSeconds limits bound the actual waiting.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Scenes;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Client.Session;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>Whole games played through the screens on the headless host against the real server.</summary>
public sealed class GameFlowTests
{
    [Fact]
    public async Task A_whole_game_ends_in_the_result_popup_showing_the_servers_score()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 8");
        var results = rig.Listen<GameEndResponse>(GameEndResponse.Kind);
        rig.EnterGame();

        rig.PlayToTheEnd();
        var popup = rig.WaitForResult();

        var server = await rig.ServerGameAsync();
        Assert.Equal("ENDED", server.Status);
        Assert.Equal(8, server.Selections);
        Assert.Equal(server.Score, popup.Score);
        Assert.Equal(server.Score.ToString(), popup.txtScore.Text);
        // One submission gets one answer; a score sent twice could bring a second.
        Assert.Single(results);
        Assert.Equal(results[0].data!.distance, popup.distance.Text);
        Assert.Equal("", rig.Data.session_id);
        Assert.False(rig.App.Socket.IsConnectionAlive());

        // Behind the result the game clock and the turn timer stand still.
        var clock = rig.Scene.FindDeep<GamePlayerTimer>()!.timeTicker;
        var (shown, bar) = (clock.getText(), rig.Scene.timer.dieTrainSlider.Value);
        // Twelve game seconds would visibly move a clock or turn bar that was still running, and
        // could add a skip.
        rig.Idle(12);
        Assert.Equal((shown, bar), (clock.getText(), rig.Scene.timer.dieTrainSlider.Value));
        Assert.Equal(0, rig.Data.turnSkipCount);
    }

    [Fact]
    public async Task A_player_who_takes_their_time_uses_every_move_while_the_strip_scrolls_dice_past()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 16");
        rig.EnterGame();
        // Idle first, as a new player reading the board would, then a tap every few seconds.
        rig.Idle(6);
        var highest = 0;
        for (var move = 0; move < 16; move++)
        {
            // Pauses cycle through 2, 3 and 4 seconds, 47 in all over 16 moves. With the first 6
            // that makes 53 seconds of scrolling, and at almost half a second a die well over 60
            // dice go past.
            rig.Idle(2 + move % 3);
            // Read before the tap, because the tap uses the die up. An empty strip counts as 0
            // here, and the tap that follows then throws.
            highest = Math.Max(highest, rig.NextDice()?.values.diceIndex ?? 0);
            rig.TapAndSettle();
        }
        rig.WaitForResult();

        var server = await rig.ServerGameAsync();
        // Skips are stored as selections as well, so exactly 16 also shows that no turn was
        // skipped.
        Assert.Equal(("ENDED", 16), (server.Status, server.Selections));
        Assert.Equal(0, rig.Data.turnSkipCount);
        // Far more dice went by than were tapped: the deal followed the strip, not the taps.
        Assert.True(highest > 60, $"the last die tapped was number {highest}");
    }

    [Fact]
    public async Task See_results_that_the_server_leaves_unanswered_times_out_with_a_way_back_to_the_lobby()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 2");
        rig.EnterGame();
        rig.PlayToTheEnd();
        var result = rig.WaitForResult();
        // Set only once the result is in, so that the game itself gets its answers and just the
        // leaderboard request is left hanging.
        rig.Requests.Unanswered = path => path.EndsWith("/leaderboard", StringComparison.Ordinal);

        rig.Host.Tap(result.leaderBoardButton);
        // The loading screen's time-out needs game time, so these frames advance the clock until
        // the back button shows.
        rig.Pump(() => rig.Popup<LoadingScreen>() is { BackButton.ActiveInHierarchy: true }, realSeconds: 30, frameTime: 1 / 60d);
        var loading = rig.Popup<LoadingScreen>()!;
        Assert.InRange(loading.ShownFor, LoadingScreen.TimeOutSeconds, LoadingScreen.TimeOutSeconds + 1);
        Assert.Equal((LoadingScreen.TimeOutText, LoadingScreen.BackToLobby), (loading.Notice.Text, loading.BackButton.Label!.Text));

        rig.Host.Tap(loading.BackButton);
        rig.Pump(() => rig.Host.Scenes.Active?.Name == SceneNames.Lobby && !rig.App.SceneHandler.CheckTransitionScreen(), realSeconds: 20, frameTime: 1 / 60d);
        // Going back must also drop the finished game's pending result and leave no socket open,
        // or the lobby would carry on with a game that is over.
        Assert.Null(rig.App.Network.PendingGameEnd);
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task Play_again_starts_a_new_game_while_entries_are_left()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 2, max_entries_per_user = 2");
        rig.EnterGame();
        rig.PlayToTheEnd();
        var first = rig.WaitForResult();
        Assert.Equal(1, first.userEntryLeft);

        rig.Host.Tap(first.playAgainButton);
        // The popup's button enters the next game by itself, so the test waits for play and does
        // not call EnterGame, which would connect a second time.
        rig.WaitForPlay();
        // The count is back at the template's 2, after the first game used it up.
        Assert.Equal(2, rig.Data.Totalmoves);
        Assert.NotEqual("", rig.Data.session_id);
        rig.PlayToTheEnd();
        var second = rig.WaitForResult();

        // With the entries used up the server refuses the next game, and says so in the lobby as a card's entry would.
        Assert.Equal(0, second.userEntryLeft);
        rig.Host.Tap(second.playAgainButton);
        // Waits for both the popup and the lobby, since the refusal has to be shown there and not
        // over the old game.
        rig.Pump(() => rig.Popup<ErrorPopup>() is not null && rig.Host.Scenes.Active?.Name == SceneNames.Lobby, realSeconds: 20, frameTime: 1 / 60d);
        Assert.True(rig.Popup<ErrorPopup>()!.IsInitError);
        Assert.Contains("entries", rig.Popup<ErrorPopup>()!.Message.Text);
        // Three more seconds show that the popup stays, and that nothing arriving late in the
        // lobby closes it.
        rig.Host.RunSeconds(3);
        Assert.NotNull(rig.Popup<ErrorPopup>());
        Assert.False(rig.App.SceneHandler.CheckTransitionScreen());
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }
}
