using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Protocol;
using Kobrin.Protocol.Errors;
using Kobrin.Protocol.Profile;
using Kobrin.Protocol.Session;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The process-wide replies of the session: the splash configuration and the way on from it, the profile, and
/// the refresh of an access token that expired during a game.
/// </summary>
public sealed class SessionReplies(KobrinApp app)
{
    public const string ExpiredTokenCode = "ER33012";

    private GameData Data => app.Data;

    public void Register()
    {
        var network = app.Socket;
        network.RegisterMessageCallback<SplashResponse>(Constants.SERVER_RESP_SPLASH, OnSplash);
        network.RegisterMessageCallback<UserProfileResponse>(Constants.SERVER_Resp_UserProfile, OnUserProfile);
        network.RegisterMessageCallback<AuthenticationResponse>(Constants.Authentication_Error, OnAuthenticationError);
        network.RegisterMessageCallback<RefreshTokenResponse>(Constants.Update_REFRESH_TOKEN, OnRefreshToken);
        network.RegisterMessageCallback<SubmitRegKeyResponse>(Constants.UPDATEREGKEY, OnSumbitRegKey);
        app.OnGemsUpdate += AddToBalances;
    }

    public void OnSplash(IServerResponse response)
    {
        if (response is not SplashResponse { data: var reply })
            return;
        app.Log.LogMessage("on response value is " + reply?.latest_app_version);
        if (reply?.app_config is { } config)
            Apply(config);
        app.Host.Dispatcher.Post(() =>
        {
            if (string.IsNullOrEmpty(Data.Prefs.GetString(Constants.BEARER_TOKEN)))
                app.SceneHandler.LoadScene(SceneNames.Login, 0.5f, 0);
            else
                SendUserDetailsReq();
        });
    }

    /// <summary>After the splash and after a login: the profile, the lobby and the push token, in this order.</summary>
    public void SendUserDetailsReq()
    {
        app.RestApi.GetUserDetails();
        app.RestApi.GetLobbyTournaments();
        app.RestApi.PostSubmitRegKey(RequestFactory.CreateSubmitRegKeyRequest(Data.Prefs.GetString(StoreKeys.PushToken), Data));
    }

    public void OnUserProfile(IServerResponse response)
    {
        if (response is not UserProfileResponse { data: { } profile })
            return;
        app.Host.Dispatcher.Post(() => ApplyProfile(profile));
    }

    public void OnAuthenticationError(IServerResponse response)
    {
        if (response is not AuthenticationResponse reply)
            return;
        app.Log.LogMessage("Error message " + reply.error?.message);
        if (reply.error?.code != ExpiredTokenCode)
            return;
        app.Host.Dispatcher.Post(app.RestApi.SendRefreshToken);
    }

    public void OnRefreshToken(IServerResponse response)
    {
        if (response is not RefreshTokenResponse { data.access_token: { Length: > 0 } token } reply)
            return;
        app.Host.Dispatcher.Post(() =>
        {
            Data.ACCESS_TOKEN = token;
            Data.Prefs.SetString(Constants.ACCESS_TOKEN_KEY, token);
            // The server rotates the refresh token: the old one stops working once the new one is used.
            if (reply.data.refresh_token is { Length: > 0 } refresh)
            {
                Data.REFRESH_TOKEN = refresh;
                Data.Prefs.SetString(Constants.REFRESH_TOKEN, refresh);
            }
            // The game resumes with the new token; the REST requests that met the old one are not repeated.
            app.Socket.SendMessage(RequestFactory.CreateInitGameRequest(Data), false);
        });
    }

    public void OnSumbitRegKey(IServerResponse response)
    {
    }

    private void Apply(AppConfig config) => Data.Configuration = new ServerConfiguration
    {
        supportWhatsApp_MobNo = config.support_whatsapp ?? "",
        supportTelegram_MobNo = config.support_telegram,
        supportRecommentedApp = config.recommended_support_channel,
        supportEmailID = config.support_email,
        termsandCondLink = config.terms_and_condition_url,
        privacyLink = config.privacy_policy_url,
        tds_rules_url = config.tds_url,
        aboutUrl = config.about_url,
        appFeatures = config.features,
        ads_key = config.ak,
        // A length the login screen cannot draw keeps the one it had.
        otp_length = config.otp_length is >= 4 and <= 8 ? config.otp_length : Data.otp_length,
        isBannderAdShow = config.ad?.banner_ad ?? false,
        isRewardedAdShow = config.ad?.rewarded_ad ?? false,
        ad_provider_type = config.ad_provider_type ?? "",
    };

    private void ApplyProfile(UserProfileResponseData profile)
    {
        app.Log.LogMessage("the player name is " + profile.username);
        Data.userId = profile.id;
        Data.playersData = new playersData
        {
            userName = profile.username,
            fullName = profile.full_name,
            userID = profile.user_id,
            mobileNumber = profile.mobile,
            unMaskedMobileNumber = profile.unmasked_mobile,
            avatarID = profile.avatar_id,
            kyc_status = profile.kyc_details,
            timeOfJoinGame = profile.signup_datetime,
            totalGamePlayed = profile.achievements?.games_played ?? 0,
            totalGameWon = profile.achievements?.games_won ?? 0,
            bestRank = profile.achievements?.best_rank ?? 0,
            totalWinnings = profile.achievements?.total_winnings ?? 0,
        };
        if (app.SceneHandler.GetCurrentScene() == SceneNames.Game)
            Data.playersData.totalGems = profile.gems;
        else
            app.RaiseGemsUpdate(profile.gems, Money.ParseOrZero(profile.earned_cash));
        app.Network.RaiseUpdateUserProfile();
        if (Data.isDirectGameLaunch)
            app.Network.ConnectSocketForDirectLaunch();
    }

    /// <summary>The balance handler: gains and fresh balances are added to the profile, which starts at nothing.</summary>
    private void AddToBalances(float gems, decimal cash)
    {
        if (Data.playersData is not { } player)
            return;
        player.totalGems = WalletRounding.Add(player.totalGems, gems);
        player.realMoney = Money.Add(player.realMoney, cash);
        // The lobby's cash-fee check reads the cash total; it is the same balance.
        player.totalCash = player.realMoney;
    }
}
