using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Ads;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The process-wide handlers of the lobby's replies: the lobby response (which also hands a game still running
/// on the server back to the player), template details, the two tier claims that unlock the next tier, and the
/// rewarded ad the server hands out for an ad entry.
/// </summary>
public sealed class LobbyReplies
{
    private readonly KobrinApp app;

    private NetworkHandler Network => app.Network;

    /// <summary>Starts hearing the lobby's replies, for the life of the app.</summary>
    public LobbyReplies(KobrinApp app)
    {
        this.app = app;
        Network.Listen<LobbyResponse>(Constants.SERVER_Resp_Lobby, OnLobbyDataResponse);
        Network.Listen<TemplateDetailsResponse>(Constants.TEMAPLET_DETAILS_AD, OnTemplateDetailsAd);
        Network.Listen<FreeRollResponse>(Constants.FREE_ROLL_RESPONSE, _ => OnFreeRollResponse());
        Network.Listen<SuperCashResponse>(Constants.SUPER_CASH_RESPONSE, _ => OnSuperCashResponse());
        Network.Listen<DailyRewardResponse>(Constants.SERVER_Resp_DailyReward, _ => OnDailyRewardCollected());
        Network.Listen<RewardedAdResponse>(Constants.SERVER_Resp_RewardedAd, OnRewardedAd);
    }

    /// <summary>The server handed out the ad being shown: its nonce is kept for the ad-watch proof of the entry.</summary>
    public void OnRewardedAd(RewardedAdResponse response)
    {
        if (response.data is not { nonce: { } nonce } ad)
            return;
        app.Data.ad_nonce = nonce;
        app.Data.ad_nonce_template = ad.template_id;
    }

    /// <summary>The open lobby screen's controller, when the lobby is the scene on screen.</summary>
    private TournamentManager? Lobby => (app.Host.Scenes.Active as LobbyScene)?.Manager;

    public void OnLobbyDataResponse(LobbyResponse response)
    {
        if (Network.PendingGameEnd is not null)
        {
            Network.TakeGameEnd();
            Network.ClearGameEnd();
        }
        // A game is being played on the open socket; this response belongs to no screen.
        if (Network.iNetwork.IsConnectionAlive() && Network.iNetwork.isPingedServer()) return;
        if (response.data is null) return;
        Network.lobbyResponse = response;
        var data = app.Data;
        var active = response.data.active_tournament;
        if (active <= 0)
        {
            data.isDirectGameLaunch = false;
            Network.ForgetDirectLaunch();
            if (Lobby is not { } lobby)
            {
                Network.StopSplashToLobbyCheck();
                app.SceneHandler.LoadScene(SceneNames.Lobby, 0.5f);
                return;
            }
            lobby.OnDataResponse(response);
            Network.RaiseUpdatedLobbyResponse(response);
            return;
        }
        if (Lobby is null) data.isDirectGameLaunch = true;
        data.tournamentid = active;
        data.templateId = response.data.active_game?.template_id ?? data.templateId;
        app.RestApi.GetTemplateDetailsAds(data.templateId);
        if (data.playersData is not null)
            Network.ConnectSocketForDirectLaunch();
        if (!Network.iNetwork.IsConnectionAlive()) app.SceneHandler.ActiveTransitionScreen();
    }

    public void OnTemplateDetailsAd(TemplateDetailsResponse response) =>
        app.Data.isTemplateAdContains = response.data?.ad?.enable_ad == true;

    public void OnFreeRollResponse()
    {
        app.Track("fb_lobby_supercash_tempate_unlock");
        Lobby?.contentData.UnlockSuperCash();
    }

    /// <summary>
    /// The progression that waited for the reward goes on; the header takes the gems from the reward's flight and
    /// the profile fetched after it, not from a profile that would land in the middle of it.
    /// </summary>
    public void OnDailyRewardCollected() => app.RestApi.GetLobbyTournaments();

    public void OnSuperCashResponse()
    {
        app.Track("fb_lobby_bigcash_tempate_unlock");
        Lobby?.contentData.UnlockBigCash();
    }
}
