/*
 * Sends dice selections through the app's network object, hands confirmations to the session's
 * reply handler as if the server had answered, and compares what is left in memory and in the
 * saved preferences. A selection is told apart by its sync_time, since index and number can
 * repeat. The last test needs no confirmation: it plants a bad saved text and reads it back.
 */
using Kobrin.Client.GameScreen;
using Kobrin.Client.Tests.Scenes;
using Kobrin.Client.Tests.ServerLink;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.GameScreen;

/// <summary>The unconfirmed dice list: one entry leaves per confirmation, and the saved copy follows it.</summary>
public sealed class UnconfirmedDiceTests
{
    /// <summary>
    /// Works only once the app has a running game, since the cast result is used without a null
    /// check.
    /// </summary>
    private static GameReplies Replies(AppRig rig) => ((GameSession)rig.App.Network.Game!).Replies;

    private static Diceselectionconfirmation Confirmation(int index, int value, long syncTime) =>
        new() { data = new DiceSelectionData { index = index, dice_number = value, sync_time = syncTime, status = DiceData.ValidStatus } };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Three_skips_in_a_row_are_confirmed_one_by_one(bool serverEchoesTime)
    {
        await using var rig = await AppRig.StartAsync();
        // The user id is part of the store key, so it is set before the first send; the last check
        // reads the key for 42.
        rig.Data.userId = 42;
        var skips = Enumerable.Range(1, 3).Select(i => new DiceData { id = 1, sync_time = 5_000 + i }).ToList();
        foreach (var skip in skips)
            rig.App.Network.SendDiceSelection(skip);

        for (var i = 0; i < skips.Count; i++)
        {
            // With a time of 0 the confirmation matches no selection's time, and the three skips
            // look alike, so the oldest has to leave: 5001, then 5002, then 5003.
            Replies(rig).OnDiceSelectConfirm(Confirmation(0, 0, serverEchoesTime ? skips[i].sync_time : 0));

            var left = skips.Skip(i + 1).Select(s => s.sync_time).ToList();
            Assert.Equal(left, rig.App.Network.UnconfirmedSelections().Select(s => s.sync_time));
            Assert.Equal(left, rig.App.Network.SavedDiceList().Select(s => s.sync_time));
        }
        Assert.Equal("{\"dice\":[]}\n", rig.Data.Prefs.GetString(StoreKeys.SelectedDice(42)));
    }

    [Fact]
    public async Task A_confirmation_takes_out_the_selection_with_its_time_even_when_an_older_one_looks_alike()
    {
        await using var rig = await AppRig.StartAsync();
        rig.App.Network.SendDiceSelection(new DiceData { index = 0, dice_number = 0, sync_time = 10 });
        rig.App.Network.SendDiceSelection(new DiceData { index = 4, dice_number = 6, sync_time = 20 });
        rig.App.Network.SendDiceSelection(new DiceData { index = 0, dice_number = 0, sync_time = 30 });

        // Time 30 takes out the third selection although the first has the same index and number.
        // The next confirmation fits no selection by time or by content, so it must remove
        // nothing.
        Replies(rig).OnDiceSelectConfirm(Confirmation(0, 0, 30));
        Replies(rig).OnDiceSelectConfirm(Confirmation(5, 2, 40));

        Assert.Equal([10L, 20L], rig.App.Network.UnconfirmedSelections().Select(s => s.sync_time));
    }

    /// <summary>
    /// The rows are text that is no JSON, a list with a null and a wrongly typed member, and an
    /// array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"dice\":[null,{\"index\":\"x\"}]}")]
    [InlineData("[1,2]")]
    public async Task An_unreadable_saved_list_counts_as_empty(string saved)
    {
        await using var rig = await LinkRig.StartAsync();
        rig.Data.Prefs.SetString(StoreKeys.SelectedDice(rig.Data.userId), saved);

        Assert.Empty(rig.Network.SavedDiceList());
    }
}
