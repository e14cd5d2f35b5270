/*
 * Checks what a tap shows as moves run out: the hint text, the coloured flash and the counter's
 * colour, then the hint's removal on the following move.
 */
using Kobrin.Client.Board;

namespace Kobrin.Client.Tests.Board;

public sealed class MoveWarningTests
{
    /// <summary>
    /// The count before the tap picks the warning, but the text shows the count after it: 14 gives
    /// "13 moves left", 10 gives only the green flash, and 4 gives both text and red flash.
    /// </summary>
    [Theory]
    [InlineData(14, "13 moves left", null)]
    [InlineData(11, "10 moves left", null)]
    [InlineData(10, null, MoveAniamtionWarning.Green)]
    [InlineData(4, "3 moves left", MoveAniamtionWarning.Red)]
    [InlineData(20, null, null)]
    public void A_tap_warns_by_the_count_before_the_move_is_taken_off(int moves, string? text, string? flash)
    {
        using var rig = new GameRig(moves: moves).Started();

        rig.Host.Tap(rig.NextDice());

        var hint = rig.Scene.inGameMessages.moveTextWarning;
        Assert.Equal(text is not null, hint.LastAnimation == "MovesLeft");
        if (text is not null) Assert.Equal(text, hint.Text);
        Assert.Equal(flash, rig.Scene.moveAniamtionWarning.animator);
        Assert.Equal(moves - 1, rig.Data.Totalmoves);
        // Unlike the warnings, the counter's colour goes by the count after the move.
        Assert.Equal(moves - 1 <= UIController.FewMoves ? UIController.Orange : UIController.Normal, rig.Scene.uiController.moveText.ValueColour);
    }

    [Fact]
    public void The_hint_hides_on_the_next_move_once_shown()
    {
        using var rig = new GameRig(moves: 14).Started();
        rig.TapAndSettle();
        Assert.Equal("MovesLeft", rig.Scene.inGameMessages.moveTextWarning.LastAnimation);

        rig.Host.Tap(rig.NextDice());

        Assert.Equal("disable", rig.Scene.inGameMessages.moveTextWarning.LastAnimation);
    }
}
