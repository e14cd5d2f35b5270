using Kobrin.Client.GameScreen;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>Whole games played through the screens on the headless host against the real server.</summary>
[Collection(GameCollection.Name)]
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
        Assert.Single(results);
        Assert.Equal(results[0].data!.distance, popup.distance.Text);
        Assert.Equal("", rig.Data.session_id);
        Assert.False(rig.App.Socket.IsConnectionAlive());

        // Behind the result the game clock and the turn timer stand still.
        var clock = rig.Scene.FindDeep<GamePlayerTimer>()!.timeTicker;
        var (shown, bar) = (clock.getText(), rig.Scene.timer.dieTrainSlider.Value);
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
            rig.Idle(2 + move % 3);
            highest = Math.Max(highest, rig.NextDice()?.values.diceIndex ?? 0);
            rig.TapAndSettle();
        }
        rig.WaitForResult();

        var server = await rig.ServerGameAsync();
        Assert.Equal(("ENDED", 16), (server.Status, server.Selections));
        Assert.Equal(0, rig.Data.turnSkipCount);
        // Far more dice went by than were tapped: the deal followed the strip, not the taps.
        Assert.True(highest > 60, $"the last die tapped was number {highest}");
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
        rig.WaitForPlay();
        Assert.Equal(2, rig.Data.Totalmoves);
        Assert.NotEqual("", rig.Data.session_id);
        rig.PlayToTheEnd();
        var second = rig.WaitForResult();

        Assert.Equal(0, second.userEntryLeft);
        rig.Host.Tap(second.playAgainButton);
        rig.Host.RunFrames(10);
        Assert.Same(second, rig.Popup<GameEnd>());
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }
}
