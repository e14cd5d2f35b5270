/*
 * Pairs each lobby popup type with a template that builds it and an extension method that opens
 * it. LobbyScene puts the result of Templates in its PrefabsPopupHandler, after the app's own
 * templates. The extension methods then ask that handler for a popup by type and pass the caller's
 * data on through a callback. A new popup therefore needs both halves: an entry in Templates and
 * an opener. The openers return nullable results, so a caller that uses the popup must allow for
 * null.
 */
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>The opening operations of the lobby's popups, in the popup handler's one pattern.</summary>
public static class LobbyPopups
{
    /// <summary>The lobby's popup templates, for the scene's popup holder.</summary>
    public static PopupTemplate[] Templates(KobrinApp app) =>
    [
        PopupTemplate.Of(TournamentDetail.TemplateName, () => new TournamentDetail(app)),
        PopupTemplate.Of(BonusPopup.TemplateName, () => new BonusPopup(app)),
        PopupTemplate.Of(InSufficientGemsPopup.TemplateName, () => new InSufficientGemsPopup(app)),
        PopupTemplate.Of(BigCashUnlockPopup.TemplateName, () => new BigCashUnlockPopup(app)),
        PopupTemplate.Of(GiftOnFinish.TemplateName, () => new GiftOnFinish(app)),
        PopupTemplate.Of(TournamentRules.TemplateName, () => new TournamentRules(app)),
        PopupTemplate.Of(PotBreak.TemplateName, () => new PotBreak(app)),
        PopupTemplate.Of(DailyRewardsHanlder.TemplateName, () => new DailyRewardsHanlder(app)),
        PopupTemplate.Of(BreakthePotUnlock.TemplateName, () => new BreakthePotUnlock(app)),
        PopupTemplate.Of(BreakthePotWarning.TemplateName, () => new BreakthePotWarning(app)),
        PopupTemplate.Of(MigrationPopup.TemplateName, () => new MigrationPopup(app)),
        PopupTemplate.Of(WhatisGemsPopup.TemplateName, () => new WhatisGemsPopup(app)),
        PopupTemplate.Of(GameTutorial.TemplateName, () => new GameTutorial(app)),
    ];

    /// <summary>
    /// The card may be null here and is handed to SetDetails as it is, so SetDetails has to cope
    /// with an opening that has no card behind it.
    /// </summary>
    public static TournamentDetail? InstantiateTournamentDetailPrefabs(this PrefabsPopupHandler popups, Tournament tournament, TemplateDataScript? card) =>
        popups.OpenPopup<TournamentDetail>(playSound: true, p => p.SetDetails(tournament, card));

    public static BonusPopup? InstantiateBonusPrefabs(this PrefabsPopupHandler popups, int tournamentID, bool isForSuperUnlock) =>
        popups.OpenPopup<BonusPopup>(playSound: true, p => p.SetButtonClick(tournamentID, isForSuperUnlock));

    public static InSufficientGemsPopup? InstantiateInsufficentGemPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<InSufficientGemsPopup>(playSound: true, p => p.OnShown());

    /// <summary>
    /// No setup callback is given, so this popup receives nothing from the caller: whatever it
    /// shows has to come from its constructor or from its own later work.
    /// </summary>
    public static BigCashUnlockPopup? InstantiateBigCashUnlockPrefabs(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<BigCashUnlockPopup>(playSound: false);

    public static GiftOnFinish? InstantiateGiftBoxPrefabs(this PrefabsPopupHandler popups, bool isForSuperUnlock) =>
        popups.OpenPopup<GiftOnFinish>(playSound: false, p => p.SetImages(isForSuperUnlock));

    public static TournamentRules? InstantiateTournamentRule(this PrefabsPopupHandler popups, string trackingName) =>
        popups.OpenPopup<TournamentRules>(playSound: true, p => p.OnShown(trackingName));

    /// <summary>
    /// While this popup is the handler's current one, OfferReplies.OnBreakPotResponse skips its
    /// GetUserDetails call, so the header's balance is not refreshed from there. Opening another
    /// popup over it changes that outcome.
    /// </summary>
    public static PotBreak? InstantiatePotBreakPrefabs(this PrefabsPopupHandler popups, int rewardAmount) =>
        popups.OpenPopup<PotBreak>(playSound: false, p => p.SetReward(rewardAmount));

    public static DailyRewardsHanlder? InstantiateDailyRewardPrefab(this PrefabsPopupHandler popups, int rewardAmount) =>
        popups.OpenPopup<DailyRewardsHanlder>(playSound: false, p => p.SetReward(rewardAmount));

    public static BreakthePotUnlock? InstantiatePotLockedPopup(this PrefabsPopupHandler popups, int gamesNeeded) =>
        popups.OpenPopup<BreakthePotUnlock>(playSound: true, p => p.SetGamesNeeded(gamesNeeded));

    public static BreakthePotWarning? InstantiatePotEmptyPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<BreakthePotWarning>(playSound: true, p => p.OnShown());

    /// <summary>
    /// Opened without the handler's sound because SetData plays "Offer" itself. All three arguments
    /// are strings, so a swapped link and imageUrl would still compile; keep the order of SetData.
    /// OfferReplies passes empty strings for values the server left out, and an empty name keeps
    /// the popup's built-in heading.
    /// </summary>
    public static MigrationPopup? InstantiateMigrationPopup(this PrefabsPopupHandler popups, string link, string imageUrl, string name) =>
        popups.OpenPopup<MigrationPopup>(playSound: false, p => p.SetData(link, imageUrl, name));

    public static WhatisGemsPopup? InstantiateWhatisGemsPopup(this PrefabsPopupHandler popups) =>
        popups.OpenPopup<WhatisGemsPopup>(playSound: true, p => p.OnShown());

    /// <summary>The how-to-play popup, growing out of <paramref name="from"/> (the sticker's centre) when given.</summary>
    public static GameTutorial? InstantiateHowToPlay(this PrefabsPopupHandler popups, System.Numerics.Vector2? from) =>
        popups.OpenPopup<GameTutorial>(playSound: true, p => p.Open(from));
}
