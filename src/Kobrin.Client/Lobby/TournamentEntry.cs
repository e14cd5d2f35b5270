using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The ways into a tournament from the lobby's cards and the detail popup: checks, the chosen tournament in
/// <see cref="GameData"/>, the backend health check, then the join animation (or the rewarded ad first).
/// </summary>
public sealed class TournamentEntry
{
    private readonly TemplateContentData list;
    private readonly KobrinApp app;
    private readonly GameData data;

    public TournamentEntry(TemplateContentData list, KobrinApp app)
    {
        this.list = list;
        this.app = app;
        data = app.Data;
    }

    private Host Host => app.Host;
    private PrefabsPopupHandler Popups => app.Popups ?? throw new InvalidOperationException("no scene is on screen");
    private SceneHandler Scenes => app.SceneHandler;

    /// <summary>A tap on a card's enter button.</summary>
    public void OnStart(Tournament tournament)
    {
        if (!data.isClickEnableAtLobby) return;
        if (!data.CheckInternetConnection())
        {
            Popups.ShowNetworkLostPopup(true);
            return;
        }
        if (tournament.ad?.enable_ad == true)
        {
            Popups.HidePopup();
            EnterByAd(tournament, "fb_lobby_watch_ad_clicked");
            return;
        }
        if (!PassesChecks(EntryChecks.Check(tournament, Gems, Cash, data.PotLeftCount))) return;
        Select(tournament);
        app.Track(tournament.entry_fee_type == 1 ? "fb_lobby_gems_temp_click" : "fb_lobby_cash_temp_click");
        app.Track(PlayCtaEvent(tournament.header_text));
        app.Track("fb_lobby_temp_click");
        Popups.HidePopup();
        Join(closeCount: 1);
        list.DestroyHandFor(tournament);
    }

    /// <summary>"fb_lobby_" + the header without blanks + "_play_cta_clk".</summary>
    public static string PlayCtaEvent(string? header) =>
        "fb_lobby_" + (header ?? "").Replace(" ", "", StringComparison.Ordinal) + "_play_cta_clk";

    /// <summary>A tap on a card's details button.</summary>
    public void OnDetailClick(Tournament tournament, TemplateDataScript card)
    {
        if (!data.isClickEnableAtLobby) return;
        Select(tournament);
        var word = TemplateTiers.TrackingWord(tournament.header_text);
        if (word.Length > 0) app.Track("fb_lobby_" + word + "_template_clk");
        Popups.InstantiateTournamentDetailPrefabs(tournament, card);
    }

    /// <summary>Play in the detail popup, which is on top of the stack.</summary>
    public void OnPlayNow(Tournament tournament, string trackingName)
    {
        if (!data.CheckInternetConnection())
        {
            Popups.ShowNetworkLostPopup(true);
            return;
        }
        if (tournament.ad?.enable_ad == true)
        {
            EnterByAd(tournament, "fb_prizelist_watch_ad_clicked");
            return;
        }
        app.Track(trackingName + "play_clk");
        var outcome = EntryChecks.CheckGemsOnly(tournament, Gems, data.PotLeftCount);
        if (outcome != EntryOutcome.Enter)
        {
            Popups.HidePopup();
            PassesChecks(outcome);
            return;
        }
        // Loading and detail popup both go once the backend has answered.
        Join(closeCount: 2);
    }

    /// <summary>The ads service reports the rewarded ad as watched: the ad pays this template's entry.</summary>
    public void OnRewardAdCompleted(bool granted)
    {
        data.isWatchVideo = false;
        data.Prefs.SetString(StoreKeys.Adwatched, AdWatchedList.Add(data.Prefs.GetString(StoreKeys.Adwatched), data.templateId));
        list.CardOf(data.templateId)?.SetFeeLabel(Constants.AdsIcon + " Play");
        if (data.CheckInternetConnection())
        {
            HealthCheck(ok =>
            {
                if (ok)
                {
                    app.Network.ConnectSocket();
                    Scenes.StartDiceLoading();
                    return;
                }
                Popups.HidePopup();
                Scenes.HideTransaction();
                Popups.InstantiateSlowNetworkPopup();
            });
        }
        list.DestroyHandFor(data.selectedTournament);
    }

    private double Gems => data.playersData?.totalGems ?? 0;

    /// <summary>The cash balance of the profile, which the profile reply keeps in <c>totalCash</c>.</summary>
    private decimal Cash => data.playersData?.totalCash ?? 0;

    private bool PassesChecks(EntryOutcome outcome)
    {
        switch (outcome)
        {
            case EntryOutcome.PotPopup:
                Popups.InstantiatePotBreakPrefabs(data.potBreakRewardAmout);
                return false;
            case EntryOutcome.InsufficientGems:
                Popups.InstantiateInsufficentGemPopup();
                return false;
            case EntryOutcome.EntriesUsedUp or EntryOutcome.CashShort:
                return false;
            default:
                return true;
        }
    }

    /// <summary>Ad-paid entries skip the balance checks: the watched ad is the fee, and the server checks the proof.</summary>
    private void EnterByAd(Tournament tournament, string adEvent)
    {
        Select(tournament);
        Popups.InstantiatLoadingScreenPrefabs(false);
        HealthCheck(ok =>
        {
            Popups.HidePopup();
            if (!ok)
            {
                Popups.InstantiateSlowNetworkPopup();
                return;
            }
            if (AdWatchedList.Contains(data.Prefs.GetString(StoreKeys.Adwatched), tournament.tournament_template_id))
            {
                Scenes.ActiveJoinLobbyAnimationScreen();
                return;
            }
            AdsManager.Instance(Host).ShowAd();
            app.Track(adEvent);
            Scenes.OnStartAdLoadingAnimation();
        });
    }

    private void Join(int closeCount)
    {
        Popups.InstantiatLoadingScreenPrefabs(false);
        HealthCheck(ok =>
        {
            for (var i = 0; i < closeCount; i++) Popups.HidePopup();
            if (ok) Scenes.ActiveJoinLobbyAnimationScreen();
            else Popups.InstantiateSlowNetworkPopup();
        });
    }

    private void Select(Tournament tournament)
    {
        data.selectedTournament = tournament;
        data.tournamentid = tournament.tournament_id;
        data.templateId = tournament.tournament_template_id;
        data.isTemplateAdContains = tournament.ad?.enable_ad == true;
    }

    private void HealthCheck(Action<bool> done) => Host.Routines.Start(data.CheckAPIHeartBeat(done));
}
