/*
 * Feeds GameRig dice faces, turn times, strip speeds and enemy counts outside the usable range,
 * and checks what the board falls back to. Timing tests let the fake clock run and compare with
 * the default constants of Timer and InfiniteScroll.
 */
using Kobrin.Client.Board;

namespace Kobrin.Client.Tests.Board;

/// <summary>Values from the server that the rules cannot use are refused where they enter, and the game goes on.</summary>
public sealed class HostileSetupTests
{
    [Fact]
    public void Dice_values_that_are_no_die_face_are_dropped_from_the_train()
    {
        int[] train = [4, 9, 0, -2, 5, 1, 2, 3, 4, 5, 6, 1, 2, 3];
        using var rig = new GameRig(dice: train);

        var items = rig.Scene.diceTrain.randomImages;
        // The values 9, 0 and -2 drop out, leaving 4, 5, 1, 2. Each dice keeps the index of its
        // place in the full train, so the indexes are 1, 5, 6, 7 with a gap and are not
        // renumbered.
        Assert.Equal([4, 5, 1, 2], items.Take(4).Select(i => i.values.diceNumber));
        Assert.Equal([1, 5, 6, 7], items.Take(4).Select(i => i.values.diceIndex));
        Assert.All(items, i => Assert.InRange(i.Face, 1, 6));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_turn_time_that_cannot_be_used_gives_turns_of_the_usual_length(float turnTime)
    {
        using var rig = new GameRig(turnTime: turnTime).Started();

        // The two runs bracket the default turn: nothing is sent 0.1 s before its end, and one
        // selection has gone out 0.1 s after it.
        rig.Host.RunSeconds(Kobrin.Client.Board.Timer.DefaultTurnSeconds - 0.1);
        Assert.Empty(rig.Link.Selections);
        rig.Host.RunSeconds(0.2);
        Assert.Single(rig.Link.Selections);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-100f)]
    public void A_strip_speed_that_cannot_be_used_scrolls_at_the_usual_speed(float speed)
    {
        using var rig = new GameRig().Started();
        rig.Data.DiceTrainSpeed = speed;
        var content = rig.Scene.diceTrain.scrollContent;
        var x = content.Position.X;

        rig.Host.RunSeconds(1);

        var expected = InfiniteScroll.DefaultSpeed * rig.Scene.diceTrain.CanvasScale;
        // The strip scrolls left, hence the minus sign; precision 0 compares whole units only.
        Assert.Equal(-expected, content.Position.X - x, 0);
    }

    [Fact]
    public void More_resting_enemies_than_the_largest_layout_share_its_last_slot_rather_than_vanish()
    {
        var largest = BoardLayout.Default.Landing["blue"].Count;
        var many = Enumerable.Range(0, largest + 2).Select(i => GameRig.Enemy("blue", -1, id: 10 + i)).ToArray();
        using var rig = new GameRig(enemies: many);
        rig.Host.RunSeconds(1.2);

        var slots = rig.Board.blueLandingPoint[largest.ToString()];
        Assert.Equal(largest + 2, rig.Enemies.Count());
        // Layouts are keyed by the number of resting enemies. The one entitled to the last slot
        // and the two beyond the largest layout all stand there, three in total.
        Assert.All(rig.Enemies.Skip(largest - 1), e => Assert.Equal(slots[^1], e.Position));
    }
}
