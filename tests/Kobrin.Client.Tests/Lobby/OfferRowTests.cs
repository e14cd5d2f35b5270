/*
 * Checks the lobby's offer row and reward tooltip, which are fed by server messages: the pot
 * sticker by lobby banners, picture stickers by creatives and the tooltip by reward eligibility.
 * Each test sends a message through the rig's socket, runs a frame and then looks at the scene.
 * The same message is often sent twice, because replies repeat and must update or keep what is
 * there instead of adding a second copy.
 */
using Kobrin.Client.Lobby;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

public sealed class OfferRowTests
{
    /// <summary>
    /// Here max and used count pot breaks, while needed is the number of games that unlocks the
    /// pot; games played stay at zero.
    /// </summary>
    private static Banner PotBanner(string lockStatus, int max, int used, int needed) =>
        Sample.Banner("BREAK THE POT", 0, needed, lockStatus, used, max);

    private static void DeliverPot(LobbySceneRig rig, Banner pot) =>
        rig.Deliver(LobbySceneRig.Response([Sample.Tournament(1)], banners: [pot]));

    /// <summary>
    /// With 3 breaks allowed, 3 used leaves 0 and opens the warning, and 1 used leaves 2 and opens
    /// the pot. A locked pot opens the unlock popup whatever its count.
    /// </summary>
    [Theory]
    [InlineData("UNLOCKED", 3, 3, 0, "0 Left", typeof(BreakthePotWarning))]
    [InlineData("UNLOCKED", 3, 1, 0, "2 Left", typeof(PotBreak))]
    [InlineData("LOCKED", 3, 0, 5, "3 Left", typeof(BreakthePotUnlock))]
    public void The_pot_sticker_shows_the_servers_count_or_lock_and_opens_the_popup_that_fits(
        string lockStatus, int max, int used, int needed, string shown, Type popup)
    {
        using var rig = new LobbySceneRig();
        DeliverPot(rig, PotBanner(lockStatus, max, used, needed));
        var pot = rig.Scene.offerRow.pot!;

        Assert.Equal(shown, pot.txtNumberLeft.Text);
        Assert.Equal(lockStatus != "UNLOCKED", pot.lockedRule.Active);
        // A locked pot still shows "3 Left" on its sticker, but PotLeftCount is 0, so other code
        // that reads the count cannot offer a break.
        Assert.Equal(lockStatus == "UNLOCKED" ? max - used : 0, rig.Data.PotLeftCount);
        rig.Host.Tap(pot);
        var open = rig.App.Popups!.getCurrentPopup()!;
        Assert.IsType(popup, open);
        // The 5 comes from the banner's needed games, so the popup text follows the server and is
        // not fixed.
        if (open is BreakthePotUnlock locked) Assert.Contains("Play 5 games", locked.txtGamesNeeded.Text);
    }

    [Fact]
    public void Three_taps_break_the_pot_with_one_request_and_a_fourth_does_nothing()
    {
        using var rig = new LobbySceneRig();
        DeliverPot(rig, PotBanner("UNLOCKED", 3, 0, 0));
        var first = rig.Scene.offerRow.pot;
        // A repeated reply must keep the same sticker object, or references such as first would
        // point at a dead one.
        DeliverPot(rig, PotBanner("UNLOCKED", 3, 0, 0));
        Assert.Same(first, rig.Scene.offerRow.pot);

        rig.Host.Tap(first!);
        var pot = Assert.IsType<PotBreak>(rig.App.Popups!.getCurrentPopup());
        // The third tap sends the request and sets Waiting. The fourth falls into that wait and
        // must change neither TapCount nor the queue.
        for (var k = 0; k < 4; k++) rig.Host.Tap(pot.potButton);

        Assert.Equal(3, pot.TapCount);
        Assert.True(pot.Waiting);
        Assert.Single(rig.App.RestApi.messageQueue, m => m.type == Constants.BREAK_POT_REQUEST);
        // No answer from the server: the pot says so once the wait is over, and nothing was added.
        var gems = rig.Data.playersData!.totalGems;
        rig.Host.RunSeconds(RewardClaim.AnswerTimeout + 0.1);
        Assert.False(pot.Waiting);
        Assert.Equal(RewardClaim.NoAnswer, pot.hintText.Text);
        Assert.Equal(gems, rig.Data.playersData.totalGems);
    }

    [Fact]
    public void A_sticker_creative_listed_twice_makes_one_picture_sticker_and_a_second_reply_adds_none()
    {
        using var rig = new LobbySceneRig();
        var creative = new CreativeDetail
        {
            category = OfferRow.StickerCategory,
            location = [OfferRow.StickerLocation],
            config = new ConfigData { image_url = "http://127.0.0.1:9/creatives/images/sticker_cash.png?v=1" },
        };
        // Has the right category but another location, so it must be filtered out by location
        // alone.
        var elsewhere = new CreativeDetail { category = OfferRow.StickerCategory, location = ["LOBBY"], config = new ConfigData { image_url = "x" } };
        // The same creative is listed twice within one reply, and the reply is then sent twice, so
        // four chances for a duplicate must still give one sticker.
        var reply = new CreativeStickerResponse { type = "creatives", data = new CreativeData { creatives = [creative, creative, elsewhere] } };

        rig.App.Socket.InvokeMessageCallback(Constants.CREATIVES_RESPONSE, reply);
        rig.Host.Frame();
        rig.App.Socket.InvokeMessageCallback(Constants.CREATIVES_RESPONSE, reply);
        rig.Host.Frame();

        var sticker = Assert.Single(rig.Scene.offerRow.PictureStickers);
        Assert.Equal("sticker_1", sticker.Name);
        Assert.False(sticker.numberLeftImage.Active);
    }

    [Fact]
    public void The_reward_tooltip_shows_once_while_a_prize_waits_and_goes_with_its_cross_or_when_none_waits()
    {
        using var rig = new LobbySceneRig();
        // Sends one eligibility answer and runs a frame, so the tooltip's creation or removal is
        // complete when the call returns.
        void Eligible(bool eligible)
        {
            rig.App.Socket.InvokeMessageCallback(Constants.COLLECT_REWARD_RESPONSE,
                new EligibleRewardResponse { type = Constants.COLLECT_REWARD_RESPONSE, data = new EligibleResponseData { eligible = eligible } });
            rig.Host.Frame();
        }
        var manager = rig.Scene.Manager;

        Eligible(true);
        var tooltip = manager.toolTipObject!;
        Eligible(true);
        Assert.Same(tooltip, manager.toolTipObject);
        Assert.Single(rig.Scene.Children, c => c is RewardToolTip);
        rig.Host.Tap(tooltip.closeButton);
        Assert.True(tooltip.IsDestroyed);

        // Closing with the cross is not remembered: the next reply that reports a waiting prize
        // shows a tooltip again.
        Eligible(true);
        Assert.NotNull(manager.toolTipObject);
        Eligible(false);
        // The field is checked as well as the scene's children, since a leftover reference would
        // keep the next tooltip from being made.
        Assert.Null(manager.toolTipObject);
        Assert.DoesNotContain(rig.Scene.Children, c => c is RewardToolTip);
    }
}
