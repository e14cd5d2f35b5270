/*
 * Plays turns on a started rig and reads the sounds the headless host recorded, to check move
 * ticks, the order of knock-out sounds and the turn warning.
 */
namespace Kobrin.Client.Tests.Board;

public sealed class BoardSoundTests
{
    private static readonly string[] KnockOutSounds = ["KO_Hit1", "KO_Hit2", "KO_Hit3", "KnockOut", "KO_Home"];

    [Fact]
    public void Knock_outs_in_a_row_rise_through_the_run_and_each_step_of_a_move_ticks()
    {
        // The puck starts on 10: the 4 lands it on blue at 14, then the 3 on green at 17. That
        // makes 4 ticks, then 7 in total, and two knock-outs in a row, the second with KO_Hit2.
        using var rig = new GameRig([10, 0, 0, 0], [GameRig.Enemy("blue", 14, id: 1), GameRig.Enemy("green", 17, id: 2)], dice: [4, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        var played = rig.Host.RecordedAudio.PlayedSounds;

        rig.TapAndSettle();
        Assert.Equal(4, played.Count(s => s == "PuckMoveSound"));
        rig.TapAndSettle();

        Assert.Equal(7, played.Count(s => s == "PuckMoveSound"));
        Assert.Equal(["KO_Hit1", "KnockOut", "KO_Home", "KO_Hit2", "KnockOut", "KO_Home"], played.Where(KnockOutSounds.Contains));
    }

    [Fact]
    public void The_turn_warning_beeps_from_the_red_bar_until_a_die_is_tapped_and_a_run_out_turn_starts_the_knock_out_run_over()
    {
        using var rig = new GameRig([10, 0, 0, 0]).Started();
        var sound = rig.Scene.Sound;
        sound.PlayRevertSound();

        rig.Host.RunUntil(() => sound.isSoundPlaying("MoveFail_2"), rig.Data.turnTime);
        rig.Host.Tap(rig.NextDice());
        Assert.False(sound.isSoundPlaying("MoveFail_2"));

        // Letting the turn run out resets the run, so the next call plays KO_Hit1 again and not
        // KO_Hit2.
        rig.SkipTurn();
        sound.PlayRevertSound();
        Assert.Equal(["KO_Hit1", "KO_Hit1"], rig.Host.RecordedAudio.PlayedSounds.Where(s => s.StartsWith("KO_Hit", StringComparison.Ordinal)));
    }
}
