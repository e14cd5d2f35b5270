/*
 * Drives the scrolling strip of dice through a GameRig: how values are dealt from the train, when
 * more are requested, and which taps count. Building the rig already fills the strip, so the train
 * holds only what is left after one value per item. Deals are forced through
 * AssignRandomImageToItem or come from scrolling, taps go through the host's pointer or straight
 * to OnItemClick, and results are read from the recording link and the game data.
 */
using Kobrin.Client.Board;

namespace Kobrin.Client.Tests.Board;

public sealed class DiceTrainTests
{
    /// <summary>
    /// Values cycle through 1 to 6, so Train(8) is 1, 2, 3, 4, 5, 6, 1, 2 and no value is ever 0.
    /// </summary>
    private static int[] Train(int count) => Enumerable.Range(0, count).Select(i => i % 6 + 1).ToArray();

    [Fact]
    public void Taking_the_value_that_leaves_three_asks_for_more_once_and_not_again_while_it_is_outstanding()
    {
        // The nine items of the strip take nine values; the tenth to be dealt is the one that leaves three.
        using var rig = new GameRig(dice: Train(ApplicationHandler.DiceItems + 4));
        var train = rig.Scene.diceTrain;
        Assert.Equal(4, rig.Data.diceTrainIndex!.Count);
        Assert.Equal(0, rig.Link.DiceTrainRequests);

        train.AssignRandomImageToItem(train.randomImages[0]);
        Assert.Equal(3, rig.Data.diceTrainIndex.Count);
        Assert.Equal(1, rig.Link.DiceTrainRequests);

        // This deal leaves two values, still a low train, but the first request has not been
        // answered, so the count stays at 1.
        train.AssignRandomImageToItem(train.randomImages[1]);
        Assert.Equal(1, rig.Link.DiceTrainRequests);
    }

    [Fact]
    public void The_strip_scrolls_right_to_left_and_a_recycled_item_comes_back_on_the_right_with_the_next_value()
    {
        using var rig = new GameRig(dice: Train(40)).Started();
        var content = rig.Scene.diceTrain.scrollContent;
        var first = (DiceItem)content.GetChild(0);
        var x = first.WorldRect.X;

        rig.Host.RunSeconds(0.5);
        Assert.True(first.WorldRect.X < x);
        // A recycled item becomes the last child of the content, which is how the test knows that
        // it has gone round.
        rig.Host.RunUntil(() => content.GetChild(content.ChildCount - 1) == first, 10);

        // The items first hold dice indexes 1 to DiceItems, so the first one to be recycled takes
        // the next index after them.
        Assert.Equal(ApplicationHandler.DiceItems + 1, first.values.diceIndex);
        Assert.True(first.Tappable);
        var previous = content.GetChild(content.ChildCount - 2);
        Assert.True(first.Position.X > previous.Position.X);
    }

    [Fact]
    public void A_tap_reports_the_selection_takes_a_move_and_fades_the_dice()
    {
        using var rig = new GameRig(dice: [4, 2, 3, 5, 6, 1, 2, 3, 4, 5, 6, 1]).Started();
        var dice = rig.NextDice();

        rig.Host.Tap(dice);

        var sent = Assert.Single(rig.Link.Selections);
        // Dice indexes count from 1, so the first value of the train, a 4, is reported with index
        // 1.
        Assert.Equal((1, 4, 1), (sent.index, sent.dice_number, sent.id));
        Assert.Equal(29, rig.Data.Totalmoves);
        Assert.False(dice.Tappable);
        Assert.Equal(0.3f, dice.Opacity);
        Assert.True(rig.Game.IsFirstDiceTapped);
    }

    [Fact]
    public void A_press_on_a_moving_die_counts_though_the_die_has_slid_away_by_the_release()
    {
        using var rig = new GameRig(dice: Train(40)).Started();
        var dice = rig.NextDice();
        // The point lies 0.4 of a width right of the centre, still inside the die but only 0.1
        // from its right edge. As the strip moves left, the die soon slides out from under it.
        var at = dice.WorldRect.Center + new System.Numerics.Vector2(dice.WorldRect.Width * 0.4f, 0);

        rig.Host.Input.SetPointer(at, true);
        rig.Host.RunSeconds(0.3);
        Assert.False(dice.WorldRect.Contains(at));
        rig.Host.Input.SetPointer(at, false);
        // The release is only seen when a frame runs; the selection must still name the die that
        // was under the press.
        rig.Host.Frame();

        Assert.Equal(dice.values.diceIndex, Assert.Single(rig.Link.Selections).index);
    }

    [Fact]
    public void A_tap_while_paused_on_a_used_dice_or_without_moves_does_nothing()
    {
        using var rig = new GameRig(dice: Train(40)).Started();
        var dice = rig.NextDice();
        rig.TapAndSettle();
        // OnItemClick is called directly, so the handler's own checks are tested even where the
        // host would not deliver a tap to a used die.
        rig.Scene.diceTrain.OnItemClick(dice.Index, dice.Face, dice);

        var other = rig.NextDice();
        rig.Game.UpdateGameState(GameState.Paused);
        rig.Scene.diceTrain.OnItemClick(other.Index, other.Face, other);
        rig.Game.UpdateGameState(GameState.Started);
        // Item indexes run from 0 to DiceItems - 1, so -1 and DiceItems are the nearest values
        // outside on either side. The state is Started again here, so the pause cannot be what
        // stops them.
        rig.Scene.diceTrain.OnItemClick(-1, other.Face, other);
        rig.Scene.diceTrain.OnItemClick(ApplicationHandler.DiceItems, other.Face, other);

        Assert.Single(rig.Link.Selections);
        Assert.True(other.Tappable);
    }

    [Fact]
    public void A_tap_without_internet_opens_the_network_lost_popup_and_consumes_nothing()
    {
        using var rig = new GameRig(dice: Train(40)).Started();
        rig.Link.IsOnline = false;
        var dice = rig.NextDice();

        rig.Host.Tap(dice);

        Assert.Equal(1, rig.Link.NetworkLostShown);
        Assert.Empty(rig.Link.Selections);
        Assert.True(dice.Tappable);
        Assert.Equal(30, rig.Data.Totalmoves);
    }

    [Fact]
    public void With_the_train_empty_a_recycled_dice_shows_no_stale_value_and_more_is_asked_for()
    {
        // There is exactly one value per item, so filling the strip leaves the train empty.
        using var rig = new GameRig(dice: Train(ApplicationHandler.DiceItems));
        var train = rig.Scene.diceTrain;
        var item = train.randomImages[0];
        // The count is taken after the strip is filled, so that requests made during setup do not
        // affect the result.
        var requests = rig.Link.DiceTrainRequests;

        train.AssignRandomImageToItem(item);

        Assert.False(item.Tappable);
        // A face of 0 is no die value, so the item cannot show the number it held before.
        Assert.Equal(0, item.Face);
        Assert.Equal(requests + 1, rig.Link.DiceTrainRequests);
    }

    [Fact]
    public void The_last_tap_happens_in_paused_so_the_counter_does_not_end_the_game()
    {
        using var rig = new GameRig(moves: 1, dice: Train(40)).Started();

        rig.Host.Tap(rig.NextDice());

        // The counter reaches 0 with this tap while the puck still has its move to make, so the
        // game must not be Ended yet.
        Assert.Equal(0, rig.Data.Totalmoves);
        Assert.NotEqual(GameState.Ended, rig.Game.gameState);
    }
}
