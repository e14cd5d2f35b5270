/*
 * Checks two developer aids: the frame rate readout, run alone on a headless host, and the tuning
 * screen, built over a started app. The screen fills its text inputs from the game data when it is
 * constructed, and OnStart reads them back into that data, so the test edits the inputs between
 * the two.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Tests.Scenes;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.GameScreen;

public sealed class DeveloperToolsTests
{
    [Fact]
    public void F3_switches_the_frame_rate_readout_which_shows_the_smoothed_rate()
    {
        var host = new HeadlessHost();
        var readout = host.Scenes.Persistent.Add(new FPSDisplay());
        // These frames run at half the later rate, so the 120 default frames below must be enough
        // for the smoothed figure to settle at 60.
        host.RunFrames(30, 1 / 30d);
        Assert.False(readout.Showing);

        host.Input.PressFunctionKey(FPSDisplay.ToggleKey);
        host.RunFrames(120);

        Assert.True(readout.Showing);
        Assert.Equal("60 FPS", readout.Text);
        host.Input.PressFunctionKey(FPSDisplay.ToggleKey);
        host.Frame();
        Assert.False(readout.Showing);
    }

    [Fact]
    public async Task The_tuning_screen_shows_the_values_and_keeps_only_what_reads()
    {
        await using var rig = await AppRig.StartAsync(d =>
        {
            d.homeScoreValue = 50;
            d.turnTime = 5;
            d.Totalmoves = 60;
            d.MoveReduceByMoveTimer = true;
        });
        var screen = new SettingsScreenUI(rig.App);
        Assert.Equal(("50", "5", "60", "true"),
            (screen.Input("homeScoreInput").Text, screen.Input("powerBarDurationInput").Text, screen.Input("TotalMoves").Text, screen.Input("MoveReduceByMoveTimer").Text));

        screen.Input("homeScoreInput").Text = "75";
        screen.Input("powerBarDurationInput").Text = "2.5";
        // Neither this text nor "maybe" can be read as its value, so 60 and true stay, while 75
        // and 2.5 from the same screen are taken.
        screen.Input("TotalMoves").Text = "lots";
        screen.Input("MoveReduceByMoveTimer").Text = "maybe";
        screen.OnStart();

        Assert.Equal((75, 2.5f, 60, true), (rig.Data.homeScoreValue, rig.Data.turnTime, rig.Data.Totalmoves, rig.Data.MoveReduceByMoveTimer));
    }
}
