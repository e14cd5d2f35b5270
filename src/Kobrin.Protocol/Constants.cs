/*
 * Gathers fixed texts and numbers in groups: message types, REST paths with their query parts,
 * token store keys, icon markup and limits. There is no logic; a path ending in "=" or "?" is only
 * a prefix, and the caller must append the rest. A const is copied into each assembly that uses
 * it, so after a change those must be rebuilt too. Several types repeat their message type in a
 * Kind constant of their own, and the two texts have to be changed together.
 */
namespace Kobrin.Protocol;

/// <summary>The wire vocabulary shared by client and server: message types, REST paths, store keys and fixed numbers.</summary>
public static class Constants
{
    /// <summary>Withdrawal methods as the server names them.</summary>
    public enum WithdrawPaymentMode
    {
        /// <summary>
        /// The numbers are written out so that reordering the members cannot change them.
        /// </summary>
        UPI = 0,
        BANK_TRANSFER = 1,
    }

    // Message types.
    public const string SERVER_Resp_InitGame = "initGameResponse";
    /// <summary>
    /// All lower case, unlike its neighbours; a case-sensitive comparison needs it exactly so.
    /// </summary>
    public const string SERVER_Resp_InitTurn = "initturn";
    /// <summary>
    /// The static readonly texts are read at run time, so they cannot serve as case labels,
    /// constant patterns or attribute arguments as the const ones can.
    /// </summary>
    public static readonly string SERVER_Resp_GAMEFAIL = "inGameFailure";
    /// <summary>
    /// Same text as Diceselectionconfirmation.Kind.
    /// </summary>
    public static readonly string SERVER_Resp_DICESELECTION = "diceSelectionResponse";
    public static readonly string SERVER_Resp_TemplateSelection = "templateselect";
    public static readonly string SERVER_Resp_UserProfile = "currentUser";
    public static readonly string SERVER_Resp_AdditionalPuck = "additionalPucks";
    public static readonly string SERVER_Resp_GameResult = "gameResult";
    public static readonly string SERVER_RESP_SPLASH = "splash";
    /// <summary>
    /// Singular here, while GET_DAILYREWARDS is "dailyRewards"; the two do not match each other.
    /// </summary>
    public static readonly string SERVER_Resp_DailyReward = "dailyReward";
    public static readonly string SERVER_Resp_Lobby = "ludoLobby";
    /// <summary>
    /// LEADERBOARD_TYPE holds the same text, so a change to one must be made to both.
    /// </summary>
    public static readonly string SERVER_Resp_Leaderboard = "leaderboard";
    public static readonly string SERVER_GENERATE_OTP = "generateOTP";
    public static readonly string SERVER_GENERATE_VALIDATEOTP = "validateOTP";
    /// <summary>
    /// Same text as ErrorMessageResponse.Kind.
    /// </summary>
    public static readonly string SERVER_ERROR_MESSAGE = "error";
    public static readonly string SERVER_Resp_UPI_ADD = "beneficiaryUPI";
    public static readonly string SERVER_Resp_PAYOUT_INITIATE = "payoutInitiate";
    public static readonly string SERVER_Resp_PAYOUT_WITHDRAW = "payout";
    public static readonly string SERVER_Resp_BANK_ADD_ACCOUNT = "beneficiaryBank";
    /// <summary>
    /// Same text as BulkDiceSelectionResponse.Kind; the request's type is BULK_DICE_REQUEST.
    /// </summary>
    public static readonly string SERVER_Resp_BULK_DICE = "bulkDiceSelectionResponse";
    public static readonly string SERVER_Resp_BONUS_TIME = "bonusTimeResponse";
    public static readonly string SERVER_Resp_BANNER_OFFER = "topBanner";
    public static readonly string SERVER_Resp_PAYOUT_STATUS = "payoutStatus";
    public static readonly string SERVER_Resp_AD_IMPRESSION = "adDataImpression";
    public const string KYC_GENERATE_AADHAR = "aadhaarGenerateOTP";
    public const string KYC_VALIDATE_AADHAR_OTP = "aadhaarValidateOTP";
    public const string KYC_SUBMIT_PAN = "panValidateDetails";
    public const string Update_REFRESH_TOKEN = "refreshToken";
    /// <summary>
    /// Same text as AuthenticationResponse.Kind.
    /// </summary>
    public const string Authentication_Error = "authentication";
    public const string CREATESUPPROTICKET = "createSupportTicket";
    public const string UPDATEREGKEY = "updateRegKey";
    public const string PAYOUTCONFIG = "payoutConfig";
    /// <summary>
    /// The text is "connect", which the name does not suggest, so search for the value when tracing
    /// this message.
    /// </summary>
    public const string LETSSTARTGAMERESPONSE = "connect";
    public const string BULK_DICE_REQUEST = "bulkDiceSelectionRequest";
    /// <summary>
    /// Same text as BonusTimeRequest.Kind; the reply has its own type, "bonusTimeResponse".
    /// </summary>
    public const string BONUS_TIME_REQUEST = "bonusTime";
    public const string TDS_INFO_RESPONSE = "tdsInfo";
    public const string TDS_TRANSACTION_RESPONSE = "tdsTransactionHistory";
    public const string TDS_CERTIFICATE_RESPONSE = "tdsCertificateList";
    public const string TDS_DOWNLOAD_CERTIFICATE_RESPONSE = "tdsCertificateDownload";
    public const string ANNOUNCEMENT_RESPONSE = "announcement";
    public const string CREATIVES_RESPONSE = "creatives";
    public const string SUBMIT_GAME_SCORE = "scoreSubmission";
    public const string LEADERBOARD_TYPE = "leaderboard";
    public const string GAMEHISTORY_TYPE = "gameHistory";
    public const string TRANSACTIONHISTORY_TYPE = "transactionHistory";
    /// <summary>
    /// Same text as DiceTrainResponse.Kind.
    /// </summary>
    public const string DICETRAIN_VALUES = "diceTrainResponse";
    public const string LETSPLAYRESPONSE = "letsPlayResponse";
    public const string SYNCTIMERESPONSE = "syncDiceTrainResponse";
    public const string BREAK_POT_RESPONSE = "breakThePot";
    public const string FREE_ROLL_RESPONSE = "playFreeRoll";
    public const string SUPER_CASH_RESPONSE = "playSuperCash";
    public const string COLLECT_REWARD_RESPONSE = "awardCollectionEligible";
    /// <summary>
    /// The text ends in "Request" although the name says RESPONSE; the value is what counts on the
    /// wire.
    /// </summary>
    public const string AWARD_COLLECT_RESPONSE = "awardCollectionRequest";
    public const string LETS_PLAY = "letsPlay";
    public const string SYNC_TIME = "syncTime";
    public const string HELP_ISSUE_RESPONSE = "ticketIssueType";
    public const string TEMAPLET_DETAILS_AD = "templateDetails";
    public const string GET_DAILYREWARDS = "dailyRewards";
    /// <summary>
    /// Repeats the text of SERVER_RESP_SPLASH as a const.
    /// </summary>
    public const string GET_SPLASH = "splash";
    public const string LOGOUT_RESPONSE = "logout";
    public const string SERVER_Resp_RewardedAd = "rewardedAd";

    // REST paths and query parts, relative to the REST base URL.
    public const string GENERATE_OTP_TYPE = "auth/generateOTP";
    /// <summary>
    /// The path is "auth/login", while the message type for validating a code is "validateOTP".
    /// </summary>
    public const string VALIDATE_OPT_TYPE = "auth/login";
    /// <summary>
    /// Easily confused with two others: Update_REFRESH_TOKEN is a message type and REFRESH_TOKEN a
    /// store key.
    /// </summary>
    public const string REFRESH_TOKEN_TYPE = "auth/refreshToken";
    public const string LOGOUT_TYPE = "auth/logout";
    public const string GET_USERDETAILS = "user/profile";
    public const string GET_USERLOBBY = "ludo/lobby";
    public const string GET_OFFERS = "ludo/lobby/top-banner";
    public const string SERVER_OFFERPAGE = "offerPage?offerPageId=";
    /// <summary>
    /// Takes the tournament id, then the page and size parts in turn, as in
    /// "ludo/tournament/leaderboard?tournament_id=7&amp;page=1&amp;limit=10".
    /// </summary>
    public const string SERVER_LEADERBOARD = "ludo/tournament/leaderboard?tournament_id=";
    public const string SERVER_LEADERBOARDPAGE = "&page=";
    public const string SERVER_LEADERBOARDSIZE = "&limit=";
    /// <summary>
    /// Ends in "?" because SERVER_USERHISTORY_PAGE brings no separator, giving
    /// "user/game/history?page_id=1&amp;page_size=10".
    /// </summary>
    public const string GAME_HISTORY = "user/game/history?";
    public const string SERVER_USERHISTORY_PAGE = "page_id=";
    public const string SERVER_USERHISTORY_SIZE = "&page_size=";
    /// <summary>
    /// Already contains "page=", so the page number follows directly and then
    /// SERVER_TRANSACTION_SIZE.
    /// </summary>
    public const string SERVER_TRANSACTION_HISTORY = "user/transaction/history?page=";
    public const string SERVER_TRANSACTION_SIZE = "&limit=";
    public const string SERVER_COLLECT_REWARD = "user/award/collect";
    public const string SERVER_ELIGIBLE_REWARD = "user/award/eligible";
    public const string SERVER_PAYOUT_CONFIG = "payout/config";
    public const string SERVER_TDS_INFO = "user/tds/info";
    public const string SERVER_TDS_TRANSACTION = "user/tds/transaction/history?page=";
    public const string SERVER_TDS_CERTIFICATE = "user/tds/certificate/list";
    public const string SERVER_TDS_DOWNLOAD_CERTIFICATE_LINK = "user/tds/certificate/download";
    /// <summary>
    /// Extends the download path with "/request" and a duration, which the caller appends.
    /// </summary>
    public const string SERVER_TDS_DOWNLOAD_CERTI_REQ = "user/tds/certificate/download/request?tds_duration=";
    public const string SERVER_ANNOUNCEMENT_REQ = "announcement/notification";
    public const string SERVER_HELP_TOPIC_SELECTION = "ticket/issue-type";
    public const string SERVER_CREATIVES = "creatives?location=";
    public const string SERVER_AD_IMPRESSION = "impression";
    public const string TEMPLATE_DETAILS_AD_ENABLE = "ludo/template/details?template_id=";
    public const string BREAK_POT_REQUEST = "offer-zone/break-the-pot";
    public const string DAILY_REWARD_REQUEST = "offer-zone/daily-reward";
    /// <summary>
    /// The template id goes last; the matching reply type is SERVER_Resp_RewardedAd.
    /// </summary>
    public const string REWARDED_AD_REQUEST = "ads/rewarded?template_id=";
    public const string FREE_ROLL_REQUEST = "offer-zone/play-free-roll";
    public const string SUPER_CASH_REQUEST = "offer-zone/play-super-cash";
    public const string KYC_AADHAR_GENERETE_TYPE = "user/kyc/aadhaar/generateOTP";
    public const string KYC_AADHAR_OTP_TYPE = "user/kyc/aadhaar/validateOTP";
    public const string KYC_PAN_SUBMIT_TYPE = "user/kyc/pan/validateDetails";
    public const string PAYOUT_UPI_ADD_TYPE = "payout/beneficiary/upi";
    public const string PAYOUT_ADD_BANK_ACCOUNT_TYPE = "payout/beneficiary/bank-account";
    public const string PAYOUT_INITIATE_TYPE = "payout/initiate";
    /// <summary>
    /// Also the beginning of the other payout paths, so a prefix test would match those as well;
    /// SERVER_Resp_PAYOUT_WITHDRAW has the same text as a message type.
    /// </summary>
    public const string PAYOUT_WITHDRAW_TYPE = "payout";
    /// <summary>
    /// The parameter is in camel case, unlike the underscored names in most other queries.
    /// </summary>
    public const string PAYOUT_STATUS_TYPE = "payout/transaction/status?referenceNumber=";
    public const string NEE_HELP_TYPE = "user/support/ticket";
    public const string SUMBIT_REGKEY_TYPE = "user/firebase-registration-key";
    public const string SUBMIT_SCORE_REQUEST = "user/game/result?session_id=";
    public const string ANALYTICS_EVENTS = "analytics/events";
    public const string GAME_REPLAY_REQUEST = "user/game/replay?session_id=";

    /// <summary>The health endpoint, relative to the REST base URL.</summary>
    public const string HEALTH_PATH = "splash/health/";

    // Store keys of the three tokens, kept in the protected credential store.
    public const string BEARER_TOKEN = "bearer_token";
    /// <summary>
    /// Renaming a store key means that a token saved under the old key is no longer found.
    /// </summary>
    public const string REFRESH_TOKEN = "refresh_token";
    public const string ACCESS_TOKEN_KEY = "accesstoken";

    // Inline icon tags and glyphs placed in texts.
    public const string GemsIcon = "<sprite name=ST_Gem_HUD>";
    public const string AdsIcon = "<sprite name=Ads>";
    /// <summary>
    /// An ordinary character, not a sprite tag like the two above.
    /// </summary>
    public const string RuppesIcon = "$";

    public const int PaginationLimit = 10;
    public const int TDSPaginationLimit = 20;
    public const int CLIENT_ID = 10;
}
