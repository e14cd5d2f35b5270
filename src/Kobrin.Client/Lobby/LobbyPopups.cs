using Kobrin.Client.Presentation;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>The opening operations of the lobby's popups, in the popup handler's one pattern.</summary>
public static class LobbyPopups
{
    /// <summary>The lobby's popup templates, for the scene's popup holder.</summary>
    public static PopupTemplate[] Templates =>
    [
        PopupTemplate.Of(TournamentDetail.TemplateName, () => new TournamentDetail()),
        PopupTemplate.Of(BonusPopup.TemplateName, () => new BonusPopup()),
        PopupTemplate.Of(InSufficientGemsPopup.TemplateName, () => new InSufficientGemsPopup()),
        PopupTemplate.Of(BigCashUnlockPopup.TemplateName, () => new BigCashUnlockPopup()),
        PopupTemplate.Of(GiftOnFinish.TemplateName, () => new GiftOnFinish()),
        PopupTemplate.Of(TournamentRules.TemplateName, () => new TournamentRules()),
        PopupTemplate.Of(PotBreak.TemplateName, () => new PotBreak()),
    ];

    public static TournamentDetail? InstantiateTournamentDetailPrefabs(this PrefabsPopupHandler popups, Tournament tournament, TemplateDataScript? card) =>
        popups.OpenPopup<TournamentDetail>(playSound: true, p => p.SetDetails(tournament, card));

    public static BonusPopup? InstantiateBonusPrefabs(this PrefabsPopupHandler popups, int tournamentID, bool isForSuperUnlock) =>
        popups.OpenPopup<BonusPopup>(playSound: true, p => p.SetButtonClick(tournamentID, isForSuperUnlock));

    public static InSufficientGemsPopup? InstantiateInsufficentGemPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<InSufficientGemsPopup>(playSound: true, p => p.OnShown());

    public static BigCashUnlockPopup? InstantiateBigCashUnlockPrefabs(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<BigCashUnlockPopup>(playSound: false);

    public static GiftOnFinish? InstantiateGiftBoxPrefabs(this PrefabsPopupHandler popups, bool isForSuperUnlock) =>
        popups.OpenPopup<GiftOnFinish>(playSound: false, p => p.SetImages(isForSuperUnlock));

    public static TournamentRules? InstantiateTournamentRule(this PrefabsPopupHandler popups, string trackingName)
    {
        var rules = popups.OpenPopup<TournamentRules>(playSound: true, p => p.OnShown());
        LobbyAnalytics.Send(trackingName + "info_load");
        return rules;
    }

    public static PotBreak? InstantiatePotBreakPrefabs(this PrefabsPopupHandler popups, int rewardAmount) =>
        popups.OpenPopup<PotBreak>(playSound: false, p => p.SetReward(rewardAmount));
}
