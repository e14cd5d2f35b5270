/*
 * Checks the rules that open the lobby's tiers, using plain GameData and no scene.
 * UnlockProgression.Apply reads the server's banners, writes the unlock flags and game counts into
 * GameData, and returns the actions the lobby should take, such as opening a popup or showing a
 * gift box. ProgressionContext supplies what the banners do not tell, and BonusSetup then turns
 * the stored counts into the look of the bonus popup. FREE ROLL stands for the gems tier that
 * leads to SUPER CASH, whose own banner leads to BIG CASH.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Session;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

public class ProgressionTests
{
    /// <summary>
    /// A player with nothing in the way of an automatic popup. BonusShownFor is left at its
    /// default, which counts as not shown yet.
    /// </summary>
    private static readonly ProgressionContext Returning = new() { DailyRewardCollected = true, PlayedAnyGame = true };

    [Fact]
    public void No_tier_banner_opens_every_tier()
    {
        var progress = new GameData();
        // A banner is present but names no tier, so the result must hang on the banner's name and
        // not on the list being empty.
        var actions = UnlockProgression.Apply([Sample.Banner("REFER A FRIEND", 0, 3)], progress, Returning);

        Assert.True(progress.superCashUnlocked);
        Assert.True(progress.bigCashUnlocked);
        Assert.Equal(UnlockProgression.TierDone, progress.superLevelPlayed);
        Assert.False(actions.FreeRollGiftBox || actions.SuperCashGiftBox || actions.ShowGemsFactorySticker);
    }

    [Fact]
    public void Gems_tier_in_progress_counts_games_and_shows_the_sticker()
    {
        var progress = new GameData();
        var actions = UnlockProgression.Apply([Sample.Banner("FREE ROLL", 2, 3)], progress, Returning);

        Assert.Equal(2, progress.freeLevelPlayed);
        Assert.False(progress.superCashUnlocked);
        Assert.False(progress.bigCashUnlocked);
        Assert.True(actions.ShowGemsFactorySticker);
        // AutoBonusFor holds the number of games the popup is to open for, not a yes or no; null
        // means that it stays closed.
        Assert.Equal(2, actions.AutoBonusFor);
    }

    /// <summary>
    /// At zero games the popup opens even for a player who has never played. From one game on, each
    /// of the other rows has one thing that blocks it: no game played, a popup already open, this
    /// count already shown, or the daily reward not collected.
    /// </summary>
    [Theory]
    // played, popup open, bonus already shown for this count, played any game, daily collected → opens by itself
    [InlineData(0, false, false, false, true, true)]
    [InlineData(1, false, false, false, true, false)]
    [InlineData(1, true, false, true, true, false)]
    [InlineData(1, false, true, true, true, false)]
    [InlineData(1, false, false, true, false, false)]
    public void Bonus_popup_opens_by_itself_only_once_per_count(int played, bool popupOpen, bool shown, bool playedAny, bool daily, bool opens)
    {
        var context = new ProgressionContext
        {
            PopupOpen = popupOpen, BonusShownFor = _ => shown, PlayedAnyGame = playedAny, DailyRewardCollected = daily,
        };
        var actions = UnlockProgression.Apply([Sample.Banner("FREE ROLL", played, 3)], new GameData(), context);
        Assert.Equal(opens ? played : null, actions.AutoBonusFor);
    }

    /// <summary>
    /// At 3 of 3 the bonus comes first. Once it has been shown, the gift box appears only if the
    /// banner is UNLOCKED and its limit of 1 is not used up, so one use or a LOCKED banner gives
    /// neither.
    /// </summary>
    [Theory]
    [InlineData(false, "UNLOCKED", 0, false, true)]
    [InlineData(true, "UNLOCKED", 0, true, false)]
    [InlineData(true, "UNLOCKED", 1, false, false)]
    [InlineData(true, "LOCKED", 0, false, false)]
    public void Finished_gems_tier_opens_the_bonus_first_then_the_gift_box(bool shown, string lockStatus, int used, bool gift, bool bonus)
    {
        var context = new ProgressionContext { DailyRewardCollected = true, PlayedAnyGame = true, BonusShownFor = _ => shown };
        var actions = UnlockProgression.Apply([Sample.Banner("FREE ROLL", 3, 3, lockStatus, used, max: 1)], new GameData(), context);
        Assert.Equal(gift, actions.FreeRollGiftBox);
        Assert.Equal(bonus, actions.AutoBonusFor == 3);
    }

    /// <summary>
    /// The banner's presence alone opens SUPER CASH, even at one game. The gift box needs UNLOCKED
    /// as well, as the two rows with 3 games show.
    /// </summary>
    [Theory]
    [InlineData(1, "LOCKED", false)]
    [InlineData(3, "LOCKED", false)]
    [InlineData(3, "UNLOCKED", true)]
    public void Super_cash_banner_opens_super_and_counts_towards_big(int played, string lockStatus, bool gift)
    {
        // Starts with BIG CASH open so that the test sees Apply close it, and not just leave a
        // default of false.
        var progress = new GameData { bigCashUnlocked = true };
        var actions = UnlockProgression.Apply([Sample.Banner("SUPER CASH", played, 3, lockStatus)], progress, Returning);

        Assert.True(progress.superCashUnlocked);
        Assert.False(progress.bigCashUnlocked);
        Assert.Equal(played, progress.superLevelPlayed);
        Assert.Equal(gift, actions.SuperCashGiftBox);
    }

    [Fact]
    public void Banners_with_missing_details_are_read_as_zero_games()
    {
        var progress = new GameData();
        // Holds a tier banner without details, a null entry and a banner without a name. The first
        // still counts as an unfinished tier, so SUPER CASH stays closed.
        UnlockProgression.Apply([new Banner { banner_name = "FREE ROLL" }, null, new Banner()], progress, Returning);
        Assert.Equal(0, progress.freeLevelPlayed);
        Assert.False(progress.superCashUnlocked);
    }

    /// <summary>
    /// A count of exactly 3 is moved to 4, which marks the tier as over. In the second row the gems
    /// tier is already at 4, so only the super count moves; counts of 2 are left alone and the call
    /// returns false.
    /// </summary>
    [Theory]
    [InlineData(3, 0, true, 4, 0)]
    [InlineData(4, 3, true, 4, 4)]
    [InlineData(2, 2, false, 2, 2)]
    public void Opening_the_bonus_popup_ends_a_tier_of_three_games(int free, int super, bool ends, int freeAfter, int superAfter)
    {
        var progress = new GameData { freeLevelPlayed = free, superLevelPlayed = super };
        Assert.Equal(ends, UnlockProgression.FinishTierOnBonusOpen(progress));
        Assert.Equal(freeAfter, progress.freeLevelPlayed);
        Assert.Equal(superAfter, progress.superLevelPlayed);
    }

    /// <summary>
    /// The step is one more than the games played, and a count of 4 gives none because the tier is
    /// over. Only the SUPER CASH popup has a counter. At zero games BIG CASH offers play if SUPER
    /// CASH is open, and got-it if it is not.
    /// </summary>
    [Theory]
    // super unlock, played, super unlocked → counter, play, got-it, next game, free-roll badge, super badge, trigger
    [InlineData(true, 0, false, "0/3", true, false, false, true, false, "Step_1")]
    [InlineData(true, 2, false, "2/3", false, false, true, false, false, "Step_3")]
    [InlineData(true, 3, false, "3/3", false, false, false, false, false, "Step_4")]
    [InlineData(true, 4, false, null, false, false, false, false, false, null)]
    [InlineData(false, 0, true, null, true, false, false, false, true, "Step_1")]
    [InlineData(false, 0, false, null, false, true, false, false, true, "Step_1")]
    [InlineData(false, 2, true, null, false, false, true, false, false, "Step_3")]
    [InlineData(false, 3, true, null, false, false, false, false, false, "Step_4")]
    public void Bonus_popup_set_up(bool superUnlock, int played, bool superOpen, string? counter,
        bool play, bool gotIt, bool next, bool freeBadge, bool superBadge, string? trigger)
    {
        // Sets only the count of the tier under test; the other keeps its default, so reading the
        // wrong one would show up.
        var progress = superUnlock
            ? new GameData { freeLevelPlayed = played, superCashUnlocked = superOpen }
            : new GameData { superLevelPlayed = played, superCashUnlocked = superOpen };
        var setup = BonusSetup.For(superUnlock, progress);

        Assert.Equal(superUnlock ? "SUPER CASH" : "BIG CASH", setup.Header);
        Assert.Equal(counter, setup.Counter);
        Assert.Equal((play, gotIt, next, freeBadge, superBadge), (setup.ShowPlay, setup.ShowGotIt, setup.ShowNextGame, setup.ShowFreeRollBadge, setup.ShowSuperCashBadge));
        Assert.Equal(trigger, setup.StepTrigger);
    }
}
