/*
 * Drives the lobby's offers through taps in the app: the pot, the daily reward and the picture
 * sticker. StartAsync brings up a lobby with the network monitor stopped, UnlockPotAsync plays the
 * game that opens the pot, and BreakPot taps it through. Balances after a granted reward are
 * checked in one order: wait for the reply with the clock still, see that the total has not moved,
 * run FlightSeconds so the gems land, then wait for a new profile object and compare it with the
 * server's gems.
 */
using Kobrin.Client.Lobby;
using Kobrin.Client.Presentation;
using Kobrin.Protocol;
using Kobrin.Protocol.Profile;

namespace Kobrin.EndToEnd.Tests.Lobby;

/// <summary>The offer row and its reward popups against the real server: every balance shown is the server's.</summary>
public sealed class OfferTests
{
    /// <summary>From the start of a reward flight until it has landed and asked for the balances.</summary>
    private const double FlightSeconds = RewardFlight.ObjectCount * RewardFlight.DelayBetweenObjects + RewardFlight.Duration + RewardFlight.SettleDelay;

    /// <summary>
    /// Goes through the rig's own HTTP client, so it neither changes what the app shows nor depends
    /// on the app's simulated connectivity.
    /// </summary>
    private static async Task<float> ServerGemsAsync(LobbyRig rig) =>
        (await rig.GetAsync<UserProfileResponse>(Constants.GET_USERDETAILS)).data!.gems;

    /// <summary>The lobby of a new player, with the gems-factory popup already seen so that it stays out of the way.</summary>
    private static async Task<LobbyRig> StartAsync(bool collectDailyReward = true)
    {
        // Passing beforeStart makes LobbyRig.StartAsync return as soon as the app has started, so
        // the wait for cards and profile has to be made again below.
        var rig = await LobbyRig.StartAsync(collectDailyReward: collectDailyReward, beforeStart: r =>
        {
            // The bound is inclusive: flags are stored from level 0 up to and including
            // LastFreeLevel, before the app starts.
            for (var n = 0; n <= StoreKeys.LastFreeLevel; n++) r.Data.Prefs.SetInt(StoreKeys.FreeLevel(n), 1);
            return Task.CompletedTask;
        });
        rig.Pump(() => rig.Host.Scenes.Active is LobbyScene scene && scene.contentData.Cards.Any() && rig.Data.playersData is not null,
            frameTime: 1 / 60d);
        // The lobby is fetched when the test says so, not also by the network monitor in between.
        rig.App.Network.StopNetworkConnectionRestAPI();
        rig.Host.RunSeconds(0.5);
        return rig;
    }

    private static OfferCardData Pot(LobbyRig rig) => rig.Lobby.offerRow.pot ?? throw new InvalidOperationException("no pot sticker");

    /// <summary>Plays the one game that opens the pot and waits for the lobby to show it open.</summary>
    private static async Task UnlockPotAsync(LobbyRig rig)
    {
        await rig.PlayGameAsync(rig.Data.FreeTournamentID, rig.Data.FreeTemplateID);
        // The network monitor is stopped, so the test fetches the lobby itself to bring in the
        // pot's new lock state.
        rig.RefreshLobby();
        rig.Host.RunSeconds(0.4);
        Assert.False(Pot(rig).lockedRule.Active);
    }

    /// <summary>Breaks the pot through the sticker and three taps, and lets the flight land.</summary>
    private static PotBreak BreakPot(LobbyRig rig)
    {
        rig.Host.Tap(Pot(rig));
        var pot = rig.Popup<PotBreak>() ?? throw new InvalidOperationException("no pot popup");
        for (var k = 0; k < 3; k++) rig.Host.Tap(pot.potButton);
        // Frames run here without moving the clock, so this returns once the popup stops waiting
        // but before the flight's time has passed. Callers run FlightSeconds themselves.
        rig.Pump(() => !pot.Waiting);
        return pot;
    }

    [Fact]
    public async Task A_new_player_breaks_the_pot_once_a_game_is_played_until_it_is_empty_and_the_header_ends_on_the_servers_gems()
    {
        await using var rig = await StartAsync();
        Assert.True(Pot(rig).lockedRule.Active);
        Assert.Equal("Play 1", Pot(rig).txtGamesPlayed.Text);
        rig.Host.Tap(Pot(rig));
        Assert.Contains("Play 1 game", rig.Popup<BreakthePotUnlock>()!.txtGamesNeeded.Text);
        rig.Host.Tap(rig.Popup<BreakthePotUnlock>()!.okButton);

        await UnlockPotAsync(rig);
        Assert.Equal("3 Left", Pot(rig).txtNumberLeft.Text);
        // `left` is the count expected after each break: 2, 1, 0 from a start of 3. At 10 gems a
        // break, the loop adds 30.
        for (var left = 2; left >= 0; left--)
        {
            var before = rig.Data.playersData!.totalGems;
            var pot = BreakPot(rig);
            // Granted, and nothing shown yet before the gems land.
            Assert.Equal(before, rig.Data.playersData!.totalGems);
            Assert.Equal(left + " Left", Pot(rig).txtNumberLeft.Text);
            // Kept to recognise the refetch: the reply puts a new object in place of this one, so
            // the wait below works even when the gem total comes back the same.
            var profile = rig.Data.playersData;
            rig.Host.RunSeconds(FlightSeconds + 0.1);
            Assert.Equal(before + 10, rig.Data.playersData!.totalGems);
            rig.Pump(() => !ReferenceEquals(rig.Data.playersData, profile));
            Assert.Equal(await ServerGemsAsync(rig), rig.Data.playersData!.totalGems);
            Assert.True(pot.IsDestroyed);
            Assert.True(rig.Data.isClickEnableAtLobby);
            // The next break is a new one, not the repeat of this one.
            rig.Host.Time.Advance(TimeSpan.FromSeconds(3));
        }
        // With none left, the same tap opens the warning instead of PotBreak, and the balance
        // stays the server's.
        rig.Host.Tap(Pot(rig));
        Assert.NotNull(rig.Popup<BreakthePotWarning>());
        Assert.Equal(await ServerGemsAsync(rig), rig.Data.playersData!.totalGems);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_break_the_server_refuses_or_that_cannot_be_sent_says_why_and_changes_no_shown_balance(bool offline)
    {
        await using var rig = await StartAsync();
        await UnlockPotAsync(rig);
        // The pot is emptied elsewhere (another device) while this lobby still shows three breaks.
        for (var k = 0; k < 3; k++)
        {
            // These posts bypass the app, so its lobby data stays at three left and the sticker
            // still opens PotBreak.
            await rig.PostAsync("offer-zone/break-the-pot", "");
            rig.Host.Time.Advance(TimeSpan.FromSeconds(3));
        }
        // Read after the outside breaks, yet still the old total, because the app has not fetched
        // the profile since.
        var shown = rig.Data.playersData!.totalGems;
        // Set only now, because unlocking the pot needed the app's own requests to get through.
        rig.Data.Connectivity!.SimulateOffline = offline;

        var pot = BreakPot(rig);
        // Runs as long as a paid flight would take, so gems sent flying by mistake would have
        // reached the total before the checks.
        rig.Host.RunSeconds(FlightSeconds + 0.1);

        Assert.Equal(offline ? RewardClaim.Offline : "The pot is still filling with gems. Come back tomorrow.", pot.hintText.Text);
        Assert.True(pot.okButton.Active);
        Assert.Equal(shown, rig.Data.playersData!.totalGems);
        // The server paid the three breaks made elsewhere and nothing for this one.
        Assert.Equal(shown + 30, await ServerGemsAsync(rig));
    }

    [Fact]
    public async Task The_daily_reward_is_collected_once_and_the_header_ends_on_the_servers_gems()
    {
        // The reward is left uncollected so that the lobby opens its popup by itself; by default
        // the rig collects it over HTTP before the app starts.
        await using var rig = await StartAsync(collectDailyReward: false);
        rig.Pump(() => rig.Popup<DailyRewardsHanlder>() is not null, frameTime: 1 / 60d);
        var daily = rig.Popup<DailyRewardsHanlder>()!;
        var before = rig.Data.playersData!.totalGems;

        rig.Host.Tap(daily.collectButton);
        // The text changes once the claim is granted. The clock stands still during this wait, so
        // the flight cannot have landed and the total must be unchanged.
        rig.Pump(() => daily.txtReward.Text.StartsWith("You got", StringComparison.Ordinal));
        Assert.Equal(before, rig.Data.playersData!.totalGems);
        var profile = rig.Data.playersData;
        rig.Host.RunSeconds(FlightSeconds + 0.1);
        Assert.Equal(before + daily.rewardAmount, rig.Data.playersData!.totalGems);
        rig.Pump(() => !ReferenceEquals(rig.Data.playersData, profile));
        Assert.Equal(await ServerGemsAsync(rig), rig.Data.playersData!.totalGems);
        Assert.True(daily.IsDestroyed);

        var lobby = rig.RefreshLobby();
        rig.Host.RunSeconds(0.5);
        Assert.True(lobby.data!.daily_reward_details!.isCollected);
        // A collected reward must not bring its popup back after the refresh and half a second of
        // frames.
        Assert.Null(rig.Popup<DailyRewardsHanlder>());
    }

    [Fact]
    public async Task A_daily_reward_covered_by_another_popup_when_its_gems_land_can_still_be_closed()
    {
        await using var rig = await StartAsync(collectDailyReward: false);
        rig.Pump(() => rig.Popup<DailyRewardsHanlder>() is not null, frameTime: 1 / 60d);
        var daily = rig.Popup<DailyRewardsHanlder>()!;

        rig.Host.Tap(daily.collectButton);
        rig.Pump(() => daily.txtReward.Text.StartsWith("You got", StringComparison.Ordinal));
        // Opened while the gems are still in flight, so the daily popup is no longer the current
        // one when they land.
        var over = rig.App.Popups!.InstantiateHowToPlay(null)!;
        rig.Host.RunSeconds(FlightSeconds + 0.1);
        Assert.False(daily.IsDestroyed);
        Assert.False(over.IsDestroyed);
        // Uncovered, the popup is gone once the gems have landed; covered, it stays and must offer
        // okButton as the way out.
        Assert.True(daily.okButton.Active);

        rig.App.Popups!.HidePopup();
        rig.Host.Tap(daily.okButton);
        Assert.True(daily.IsDestroyed);
    }

    [Fact]
    public async Task The_row_shows_the_sticker_picture_the_server_serves_and_it_leads_to_the_migration_offer()
    {
        await using var rig = await StartAsync();
        // StartAsync waits only for the cards and the profile, so the sticker and its texture need
        // a wait of their own.
        rig.Pump(() => rig.Lobby.offerRow.PictureStickers.Count == 1 && rig.Lobby.offerRow.PictureStickers[0].icon.Texture is not null);
        var sticker = rig.Lobby.offerRow.PictureStickers[0];
        Assert.Equal(OfferRow.PictureStickerPrefix + "1", sticker.Name);
        Assert.StartsWith("picture/", sticker.icon.Texture);
        // The popup is compared with these details below, so they must have arrived before the
        // tap.
        rig.Pump(() => rig.Data.migrationBannerDetails is not null);

        rig.Host.Tap(sticker);
        var migration = rig.Popup<MigrationPopup>()!;
        rig.Pump(() => migration.IsPictureShown);
        Assert.Equal(rig.Data.migrationBannerDetails!.config!.redirect_url, migration.link);
        Assert.Equal(rig.Data.migrationBannerDetails.title, migration.title.Text);
        rig.Host.Tap(migration.crossButton);
        Assert.True(migration.IsDestroyed);
    }
}
