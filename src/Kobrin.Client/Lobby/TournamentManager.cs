using Kobrin.Client.Lobby.GameHistory;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The lobby screen's controller: hands each lobby response to the card list and reads the tier progression
/// from its banners, runs the tabs and header buttons, and opens the popups the progression asks for.
/// </summary>
public sealed class TournamentManager
{
    public const double ProfileDelay = 0.2;
    public const double PopupDelay = 0.2;
    public const double GiftBoxDelay = 0.3;

    private readonly KobrinApp app;
    private readonly LobbyScene scene;
    // A lobby reply already on its way when a tier was claimed still shows the tier as due; one claim is enough.
    private readonly HashSet<bool> claimed = [];

    public TournamentManager(KobrinApp app, LobbyScene scene)
    {
        this.app = app;
        this.scene = scene;
        contentData = scene.contentData;
    }

    public readonly TemplateContentData contentData;
    public LobbyResponse? lobbyResponse;
    public bool IsHistoryActive { get; private set; }
    /// <summary>The results tab's screen while it is shown.</summary>
    public GameHistoryManager? History { get; private set; }
    public ProgressionActions? LastProgression { get; private set; }
    /// <summary>The reward tooltip while a prize waits and the results tab is not shown.</summary>
    public RewardToolTip? toolTipObject;
    private IDisposable? eligibleReplies;

    private GameData Data => app.Data;
    private AdsManager Ads => app.Ads;
    private Host Host => app.Host;

    /// <summary>The lobby screen opened: lay out the stored response, then fetch the profile and start watching the network.</summary>
    public void OnLoad()
    {
        lobbyResponse = app.Network.FetchLobbyData();
        Data.Prefs.SetInt(StoreKeys.DailyRewardOpen, 0);
        if (lobbyResponse is not null) OnDataResponse(lobbyResponse);
        Data.isClickEnableAtLobby = true;
        Data.session_id = "";
        Ads.OnRewardAdCompleted += OnAdCompleted;
        Ads.OnRewardAdSkipped += OnAdSkipped;
        Ads.OnAdFailed += OnAdFailed;
        Ads.OnRewardAdLoaded += OnAdLoaded;
        app.SceneHandler.transitionAnimator.ClipFinished += OnLoadingStart;
        eligibleReplies = app.Network.Listen<EligibleRewardResponse>(Constants.COLLECT_REWARD_RESPONSE, OnEligibleResponse);
        Host.Routines.Start(After(ProfileDelay, FetchUserProfile), scene);
        HighlightTab(history: false);
        app.Network.StartNetworkConnectionRestAPI();
        app.Track("fb_lobby_load");
        // A watched ad pays one entry per lobby visit.
        Data.Prefs.SetString(StoreKeys.Adwatched, "");
    }

    public void OnUnload()
    {
        Ads.OnRewardAdCompleted -= OnAdCompleted;
        Ads.OnRewardAdSkipped -= OnAdSkipped;
        Ads.OnAdFailed -= OnAdFailed;
        Ads.OnRewardAdLoaded -= OnAdLoaded;
        app.SceneHandler.transitionAnimator.ClipFinished -= OnLoadingStart;
        eligibleReplies?.Dispose();
        DestroyToolTip();
    }


    /// <summary>The join animation has played: open the game socket (its opening asks for the game) and wait for the game.</summary>
    private void OnLoadingStart(string clip)
    {
        if (clip != TransitionScreen.JoiningLobby) return;
        app.Network.ConnectSocket();
        app.SceneHandler.StartDiceLoading();
    }

    public void OnDataResponse(LobbyResponse response)
    {
        lobbyResponse = response;
        var lobby = response.data;
        if (lobby is null) return;
        var collected = lobby.daily_reward_details?.isCollected ?? true;
        contentData.SetNewTemplateData(collected, lobby.live_tournaments, lobby.locked_tournaments, lobby.upcoming_tournaments);
        ReadProgression(lobby.top_banner, collected);
        scene.offerRow.SetOfferData(lobby.top_banner);
        if (!collected)
        {
            if (Data.Prefs.GetInt(StoreKeys.DailyRewardOpen) != 0) return;
            Data.Prefs.SetInt(StoreKeys.DailyRewardOpen, 1);
            var amount = lobby.daily_reward_details?.reward_amount ?? 0;
            Host.Routines.Start(After(PopupDelay, () =>
            {
                Data.isClickEnableAtLobby = false;
                app.Popups?.InstantiateDailyRewardPrefab(amount);
            }), scene);
        }
        else if (Data.Prefs.GetInt(StoreKeys.Tutorial) == 0 && (Data.playersData?.totalGamePlayed ?? 0) == 0)
        {
            Data.Prefs.SetInt(StoreKeys.Tutorial, 1);
            app.Track("fb_howtoplay_auto_launch");
            Host.Routines.Start(After(PopupDelay, () => OnClickHowToPlay(false)), scene);
        }
    }

    /// <summary>The how-to-play popup, out of the lobby's sticker; taps on the lobby wait until it has gone.</summary>
    public void OnClickHowToPlay(bool isTapped)
    {
        if (isTapped)
        {
            if (!Data.isClickEnableAtLobby) return;
            app.Track("fb_lobby_howtoplay_sticker_clk");
        }
        Data.isClickEnableAtLobby = false;
        app.Popups?.InstantiateHowToPlay(scene.offerRow.howToPlaySticker.WorldRect.Center);
    }

    private void ReadProgression(List<Banner>? banners, bool dailyCollected)
    {
        var context = new ProgressionContext
        {
            PopupOpen = (app.Popups?.getPopupCount() ?? 0) > 0,
            DailyRewardCollected = dailyCollected,
            PlayedAnyGame = (Data.playersData?.totalGamePlayed ?? 0) > 0,
            BonusShownFor = n => Data.Prefs.GetInt(BonusKey(n)) != 0,
        };
        var actions = LastProgression = UnlockProgression.Apply(banners, Data, context);
        scene.offerRow.ShowGemsFactory(actions.ShowGemsFactorySticker);
        if (actions.AutoBonusFor is { } played)
        {
            Data.Prefs.SetInt(BonusKey(played), 1);
            contentData.OpenBonusPopup(Data.FreeTournamentID, isForSuperUnlock: true);
        }
        if (actions.FreeRollGiftBox && claimed.Add(true)) Host.Routines.Start(GiftBox(isForSuperUnlock: true), scene);
        if (actions.SuperCashGiftBox && claimed.Add(false)) Host.Routines.Start(GiftBox(isForSuperUnlock: false), scene);
    }

    /// <summary>
    /// The store keeps one "bonus shown" key per count from 0 to 3; a tier of more games shares the last one, so
    /// the popup still opens once rather than on every lobby reply.
    /// </summary>
    private static string BonusKey(int played) => StoreKeys.FreeLevel(Math.Clamp(played, 0, StoreKeys.LastFreeLevel));

    /// <summary>The end of a tier: the gift box, and the claim whose reply plays the next tier's unlock.</summary>
    private IEnumerator<Wait> GiftBox(bool isForSuperUnlock)
    {
        yield return Wait.Seconds(GiftBoxDelay);
        if (isForSuperUnlock) Data.freeLevelPlayed = UnlockProgression.TierDone;
        else Data.superLevelPlayed = UnlockProgression.TierDone;
        app.Popups?.HideAllPopup();
        app.Popups?.InstantiateGiftBoxPrefabs(isForSuperUnlock);
    }

    /// <summary>The profile (for the wallet header), whether a prize waits to be collected, and the offers above the cards.</summary>
    public void FetchUserProfile()
    {
        app.RestApi.GetUserDetails();
        app.RestApi.sendEligibleRewardRequest();
        if (lobbyResponse?.data?.daily_reward_details?.isCollected == true) app.RestApi.GetBannerOffer();
        app.RestApi.GetCreatives(GameData.StickerLocation.LOBBY_TOP_BANNER, OfferRow.StickerCategory, 1);
    }

    public void OnHomeClick()
    {
        if (!Data.isClickEnableAtLobby) return;
        app.Track("fb_lobby_home_tab_clk");
        HighlightTab(history: false);
        CloseHistory();
        app.RestApi.GetUserDetails();
        app.RestApi.GetLobbyTournaments();
        app.Network.StartNetworkConnectionRestAPI();
    }

    public void OnGameHistoryClick()
    {
        if (!Data.isClickEnableAtLobby || IsHistoryActive) return;
        app.Track("fb_lobby_results_tab_clk");
        HighlightTab(history: true);
        DestroyToolTip();
        app.Network.StopNetworkConnectionRestAPI();
        OpenHistory();
    }

    /// <summary>The results tab's screen takes the place of the card list, under the header and the popups.</summary>
    private void OpenHistory()
    {
        var list = scene.contentScrollRect;
        History = scene.Insert(list.SiblingIndex + 1, new GameHistoryManager(app) { Position = list.Position, Size = list.Size });
        History.OnGameHistoryClose += OnGameHistoryClose;
        list.Active = false;
    }

    private void CloseHistory()
    {
        scene.contentScrollRect.Active = true;
        History?.Destroy();
        History = null;
    }

    /// <summary>The results tab's screen went: home is highlighted, and the lobby asks again whether a prize waits.</summary>
    private void OnGameHistoryClose()
    {
        HighlightTab(history: false);
        app.RestApi.sendEligibleRewardRequest();
    }

    /// <summary>A prize waits: the tooltip over the results tab, unless that tab is open; none waits: it goes.</summary>
    public void OnEligibleResponse(EligibleRewardResponse response)
    {
        if (response.data?.eligible != true)
        {
            DestroyToolTip();
            return;
        }
        if (IsHistoryActive || toolTipObject is { IsDestroyed: false }) return;
        toolTipObject = scene.Insert(scene.popups.SiblingIndex, new RewardToolTip
        {
            Position = new(LobbyTheme.ScreenWidth - RewardToolTip.Width - 20, LobbyTheme.ScreenHeight - LobbyTheme.TabBarHeight - RewardToolTip.Height),
        });
    }

    private void DestroyToolTip()
    {
        toolTipObject?.Destroy();
        toolTipObject = null;
    }

    public void OnMenuClick()
    {
        app.Track("fb_lobby_hamburger_clk");
        if (app.Popups?.InstantiateUserProfilePrefab() is { } menu)
            menu.HowToPlay = () => app.Popups?.InstantiateHowToPlay(null);
    }

    public void OnGemClick()
    {
        if (!Data.isClickEnableAtLobby) return;
        app.Track("fb_lobby_gemswallet_clk");
        app.Popups?.InstantiateWhatisGemsPopup();
    }

    public void OnCashClick()
    {
        if (!Data.isClickEnableAtLobby) return;
        app.Track("fb_lobby_cashwallet_clk");
        app.RestApi.GetPayoutConfig();
    }

    /// <summary>The gems-factory sticker opens the bonus popup of the gems tier.</summary>
    public void OnGemsFactoryClick()
    {
        if (Data.isClickEnableAtLobby) contentData.OpenBonusPopup(Data.FreeTournamentID, isForSuperUnlock: true);
    }

    private void HighlightTab(bool history)
    {
        IsHistoryActive = history;
        scene.tabBar.Highlight(history);
    }

    private void OnAdLoaded() => Data.isWatchVideo = true;

    private void OnAdCompleted(bool granted)
    {
        Data.Prefs.SetInt(StoreKeys.AdFinish, 1);
        contentData.Entry.OnRewardAdCompleted(granted);
    }

    /// <summary>An ad closed before its end pays nothing: the loading cover goes and the lobby stays as it was.</summary>
    private void OnAdSkipped() => app.SceneHandler.PauseAdLoadingAnimation(true);

    /// <summary>No ad could be had for a reason other than the network having none: most likely a slow network, and the lobby says so.</summary>
    private void OnAdFailed() => app.SceneHandler.PauseAdLoadingAnimation(false);

    private static IEnumerator<Wait> After(double seconds, Action action)
    {
        yield return Wait.Seconds(seconds);
        action();
    }
}
