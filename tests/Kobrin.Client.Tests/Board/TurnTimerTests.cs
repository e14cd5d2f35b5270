/*
 * Runs the turn timer on a headless host and checks what passing time does to the bar, the
 * warnings, the selection sent over the link and the move and skip counts. A test builds a GameRig
 * with a turn length in seconds, calls Started() to get play going, then steps the clock with
 * RunSeconds or Frame and reads the state. Time adds up over those calls, so each step relies on
 * the ones before it.
 */
using Kobrin.Client.Board;
using Timer = Kobrin.Client.Board.Timer;

namespace Kobrin.Client.Tests.Board;

public sealed class TurnTimerTests
{
    // A frame either side of the moment, so the tests pin the thresholds without depending on float rounding.
    private const double Slack = 0.05;

    [Fact]
    public void A_five_second_turn_turns_yellow_at_two_seconds_red_at_3_075_and_runs_out_at_five()
    {
        using var rig = new GameRig(turnTime: 5).Started();
        var timer = rig.Scene.timer;

        // The clock stands at 1.95 s after this and at 2.05 s after the next step, one on each
        // side of the yellow threshold.
        rig.Host.RunSeconds(2.0 - Slack);
        Assert.False(timer.isColorYellowWarnig);
        rig.Host.RunSeconds(2 * Slack);
        Assert.True(timer.isColorYellowWarnig);
        Assert.False(timer.isColorWarning);

        // 2.05 + 0.975 gives 3.025 s, just short of red; the step after it reaches 3.125 s.
        rig.Host.RunSeconds(3.075 - 2.0 - 2 * Slack);
        Assert.False(timer.isColorWarning);
        rig.Host.RunSeconds(2 * Slack);
        Assert.True(timer.isColorWarning);
        Assert.Contains("MoveFail_2", rig.Host.RecordedAudio.PlayedSounds);
        rig.Host.RunSeconds(1.0);
        Assert.Equal(Timer.RedWarning, timer.dieTrainSlider.Color);

        Assert.Empty(rig.Link.Selections);
        // 4.125 + 0.825 gives 4.95 s, still inside the turn, so nothing may have been sent yet;
        // the last step ends at 5.05 s.
        rig.Host.RunSeconds(5.0 - 4.075 - 2 * Slack);
        Assert.Empty(rig.Link.Selections);
        rig.Host.RunSeconds(2 * Slack);
        var skip = Assert.Single(rig.Link.Selections);
        // A turn that runs out is sent as a selection with index 0, number 0 and id 1.
        Assert.Equal((0, 0, 1), (skip.index, skip.dice_number, skip.id));
        Assert.Equal(1, rig.Data.turnSkipCount);
        Assert.Equal(29, rig.Data.Totalmoves);
        Assert.Equal(Timer.Full, timer.dieTrainSlider.Color);
        // The next turn is already 0.05 s old, which leaves about 0.99 of the bar.
        Assert.InRange(timer.dieTrainSlider.Value, 0.98f, 1f);
    }

    [Fact]
    public void The_bar_drains_smoothly_and_a_tap_gives_a_fresh_green_turn()
    {
        using var rig = new GameRig(turnTime: 5).Started();
        var bar = rig.Scene.timer.dieTrainSlider;
        rig.Host.RunSeconds(1);
        var first = bar.Value;
        rig.Host.Frame();
        // A frame of 1/60 s takes 1/300 of a five second bar, about 0.0033.
        Assert.InRange(first - bar.Value, 0.002f, 0.005f);

        rig.Host.RunSeconds(1.5);
        rig.TapAndSettle();

        // Half the turn had gone before the tap, past the yellow threshold, so only a restarted
        // turn can pass both checks.
        Assert.InRange(bar.Value, 0.9f, 1f);
        Assert.False(rig.Scene.timer.isColorYellowWarnig);
    }

    [Fact]
    public void A_turn_run_out_offline_costs_a_move_but_counts_no_skip_and_sends_nothing()
    {
        using var rig = new GameRig(turnTime: 2).Started();
        rig.Link.IsOnline = false;

        rig.Host.RunSeconds(2.1);

        Assert.Empty(rig.Link.Selections);
        Assert.Equal(0, rig.Data.turnSkipCount);
        Assert.Equal(29, rig.Data.Totalmoves);
    }

    [Fact]
    public void Reaching_the_skip_limit_pauses_the_game()
    {
        using var rig = new GameRig(turnTime: 1, maxSkips: 2).Started();

        rig.Host.RunSeconds(1.1);
        Assert.Equal(GameState.Started, rig.Game.gameState);
        Assert.Equal("1 skip left", rig.Scene.inGameMessages.skipTextWarning.Text);
        // This brings the clock to 2.1 s, past the end of the second one-second turn.
        rig.Host.RunSeconds(1.0);

        Assert.Equal(2, rig.Data.turnSkipCount);
        Assert.Equal(GameState.Paused, rig.Game.gameState);
        Assert.Equal("Skip_2", rig.Scene.inGameMessages.skipAnimator.LastTrigger);
    }

    [Fact]
    public void The_bar_stands_still_until_the_opening_banner_has_started_play()
    {
        using var rig = new GameRig(turnTime: 5);
        rig.Host.RunSeconds(1);

        Assert.Equal(0, rig.Scene.timer.elapsedTime);
        Assert.Equal(0, rig.Link.LetsPlaySent);
        rig.Started();
        rig.Host.Frame();
        Assert.Equal(1, rig.Link.LetsPlaySent);
    }
}
