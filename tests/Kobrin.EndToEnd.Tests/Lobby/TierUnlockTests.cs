using Kobrin.Client.Lobby;
using Kobrin.Protocol;

namespace Kobrin.EndToEnd.Tests.Lobby;

public sealed class TierUnlockTests
{
    [Fact]
    public async Task The_three_tiers_unlock_in_order_as_qualifying_games_are_played()
    {
        await using var rig = await LobbyRig.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:WelcomeGems"] = "1000" });
        // The bonus popup already opened by itself for the first counts, so it stays out of the way until the tier ends.
        for (var n = 0; n < 3; n++) rig.Data.Prefs.SetInt(StoreKeys.FreeLevel(n), 1);
        // The lobby is fetched when this test says so, not also by the network monitor in between.
        rig.App.Network.StopNetworkConnectionRestAPI();
        rig.Host.RunSeconds(0.5);
        var super = rig.Card("SUPER CASH");
        var big = rig.Card("BIG CASH");
        Assert.True(super.lockOverlay.Active);
        Assert.True(big.lockOverlay.Active);

        for (var played = 1; played <= 3; played++)
        {
            await rig.PlayGameAsync(rig.Data.FreeTournamentID, rig.Data.FreeTemplateID);
            rig.RefreshLobby();
            rig.Host.RunSeconds(0.4);
            Assert.True(super.lockOverlay.Active);
            // The third game ends the tier at once (the popup moves the count to done), so its marker is not waited for.
            if (played < 3) Assert.Equal(played, super.progresLevels.Count(m => m.Active));
        }
        // Three games in: the bonus popup ends the gems tier, the gift box follows and the claim unlocks super cash.
        Assert.NotNull(rig.Popup<BonusPopup>());
        rig.Host.RunSeconds(BonusPopup.GiftBoxDelay + 0.1);
        Assert.NotNull(rig.Popup<GiftOnFinish>());
        rig.Pump(() => rig.Cards.isLocked);
        rig.Host.RunSeconds(TemplateContentData.UnlockWait + UnlockedAnimation.Length + 0.2);
        rig.Pump(() => rig.App.Network.lobbyResponse!.data!.live_tournaments!.Any(t => t.header_text!.Contains("SUPER CASH")));
        rig.Host.RunSeconds(0.4);
        Assert.Same(super, rig.Card("SUPER CASH"));
        Assert.False(super.lockOverlay.Active);
        Assert.True(rig.Data.superCashUnlocked);
        Assert.NotNull(rig.Cards.handIconObject);
        Assert.True(big.lockOverlay.Active);

        for (var played = 1; played <= 3; played++)
        {
            await rig.PlayGameAsync(rig.Data.SuperTournamentID, rig.Data.SuperTemplateID);
            rig.RefreshLobby();
            rig.Host.RunSeconds(0.4);
            if (played < 3) Assert.Equal(played, big.progresLevels.Count(m => m.Active));
        }
        rig.Pump(() => rig.Popup<GiftOnFinish>() is not null);
        rig.Pump(() => rig.Cards.isLocked);
        rig.Host.RunSeconds(TemplateContentData.UnlockWait + UnlockedAnimation.Length + 0.2);
        rig.Pump(() => rig.App.Network.lobbyResponse!.data!.live_tournaments!.Any(t => t.header_text!.Contains("BIG CASH")));
        rig.Host.RunSeconds(0.4);
        Assert.False(big.lockOverlay.Active);
        Assert.True(rig.Data.bigCashUnlocked);
        Assert.Equal(UnlockProgression.TierDone, rig.Data.superLevelPlayed);
    }
}
