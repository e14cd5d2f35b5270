using Kobrin.Client.Session;
using Kobrin.Protocol;

namespace Kobrin.Client.ServerLink;

public sealed partial class RestApiHandler
{
    public void PostSplash() => POST(Constants.GET_SPLASH, RequestFactory.CreateSplashRequest(data));

    public void GetUserDetails() => GET(Constants.GET_USERDETAILS);

    public void PostSubmitRegKey(string json) => POST(Constants.SUMBIT_REGKEY_TYPE, json);

    public void SendRefreshToken() => GET(Constants.REFRESH_TOKEN_TYPE, isRefreshToken: true);

    public void GetLobbyTournaments() => GET(Constants.GET_USERLOBBY);

    public void GetBannerOffer() => GET(Constants.GET_OFFERS);

    public void GetGameResult() => GET(Constants.SUBMIT_SCORE_REQUEST + Escape(data.session_id));

    /// <summary>The record of one of the player's ended games, answered as "gameReplay".</summary>
    public void GetGameReplay(string sessionId) => GET(Constants.GAME_REPLAY_REQUEST + Escape(sessionId));

    public void GetPayoutConfig() => GET(Constants.SERVER_PAYOUT_CONFIG);

    /// <summary>The json argument is not sent; the page size is <see cref="GameData.leadeBoardLimit"/>.</summary>
    public void GetLeaderBoardPage(int tournamentId, string? json, int page) =>
        GET(Constants.SERVER_LEADERBOARD + Number(tournamentId) + Constants.SERVER_LEADERBOARDPAGE + Number(page)
            + Constants.SERVER_LEADERBOARDSIZE + Number(data.leadeBoardLimit));

    /// <summary>Neither the tournament nor the json argument is sent.</summary>
    public void GetGameHistoryPage(int tournamentId, string? json, int page, int size) =>
        GET(Constants.GAME_HISTORY, Constants.SERVER_USERHISTORY_PAGE + Number(page) + Constants.SERVER_USERHISTORY_SIZE + Number(size));

    /// <summary>
    /// The filter is JSON written by the JSON writer, so that a value cannot end its string; it travels URL-escaped
    /// so that its quotes, blanks and any value inside it stay data.
    /// </summary>
    public void GetPayoutTransactionHistory(int page, int size, IReadOnlyList<HistoryFilterOption>? options) =>
        GET(Constants.SERVER_TRANSACTION_HISTORY + Number(page) + Constants.SERVER_TRANSACTION_SIZE + Number(size)
            + "&filter=" + Escape(RequestFactory.CreateHistoryFilter(options)));

    public void GetPayoutStatus(string referenceNumber) => GET(Constants.PAYOUT_STATUS_TYPE + Escape(referenceNumber));

    public void sendEligibleRewardRequest() => GET(Constants.SERVER_ELIGIBLE_REWARD);

    public void sendRewardCollectRequest(string json) => POST(Constants.SERVER_COLLECT_REWARD, json);

    public void sendFreeRollRequest() => POST(Constants.FREE_ROLL_REQUEST, "");

    public void sendSuperCashRequest() => POST(Constants.SUPER_CASH_REQUEST, "");

    public void sendBreakPotRequest() => POST(Constants.BREAK_POT_REQUEST, "");

    public void sendDailyRewardRequest() => POST(Constants.DAILY_REWARD_REQUEST, "");

    /// <summary>The rewarded ad for the template being entered: its nonce goes into the ad-watch proof.</summary>
    public void GetRewardedAd() => GET(Constants.REWARDED_AD_REQUEST + Number(data.templateId));

    public void sendMobileNumber(string json) => POST(Constants.GENERATE_OTP_TYPE, json);

    public void sendOTP(string json) => POST(Constants.VALIDATE_OPT_TYPE, json);

    public void SubmitAadharNumber(string json) => POST(Constants.KYC_AADHAR_GENERETE_TYPE, json);

    public void ValidateAadharOTP(string json) => POST(Constants.KYC_AADHAR_OTP_TYPE, json);

    public void SumbitPANNumber(string json) => POST(Constants.KYC_PAN_SUBMIT_TYPE, json);

    public void AddUPI(string json) => POST(Constants.PAYOUT_UPI_ADD_TYPE, json);

    public void AddBankAccount(string json) => POST(Constants.PAYOUT_ADD_BANK_ACCOUNT_TYPE, json);

    public void SendPayoutInitiate(string json) => POST(Constants.PAYOUT_INITIATE_TYPE, json);

    public void SendPayoutWithdraw(string json) => POST(Constants.PAYOUT_WITHDRAW_TYPE, json);

    public void GetTDSInfo() => GET(Constants.SERVER_TDS_INFO);

    /// <summary>
    /// The filter [{"financial_year", "quarter"}] is written by the JSON writer, so a year or quarter holding a
    /// quote stays one string value, and it travels URL-escaped.
    /// </summary>
    public void GetTDSTransaction(int page, int size, string financialYear, string quarter) =>
        GET(Constants.SERVER_TDS_TRANSACTION + Number(page) + Constants.SERVER_TRANSACTION_SIZE + Number(size)
            + "&filter=" + Escape(RequestFactory.CreateTDSFilter(financialYear, quarter)));

    public void GetTDSCertificationData() => GET(Constants.SERVER_TDS_CERTIFICATE);

    public void PostTDSCertiDownloadRequest(string year, string quarter) =>
        POST(Constants.SERVER_TDS_DOWNLOAD_CERTIFICATE_LINK, RequestFactory.CreateTDSCertiDownloadRequest(year, quarter));

    public void GetAnnouncementMessage() => GET(Constants.SERVER_ANNOUNCEMENT_REQ);

    public void GetHelpIssueSelectionData() => GET(Constants.SERVER_HELP_TOPIC_SELECTION);

    public void GetCreatives(GameData.StickerLocation location, string category, int count) =>
        GET(Constants.SERVER_CREATIVES + location + "&category=" + Escape(category) + "&count=" + Number(count));

    public void GetTemplateDetailsAds(int templateId) => GET(Constants.TEMPLATE_DETAILS_AD_ENABLE + Number(templateId));

    public void SendNeedHelp(string json) => POST(Constants.NEE_HELP_TYPE, json);
}
