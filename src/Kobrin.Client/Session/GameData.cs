using System.Globalization;
using Kobrin.Client.ServerLink;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Lobby;
using Kobrin.Protocol.Session;

namespace Kobrin.Client.Session;

/// <summary>
/// The one record of the session of an app: tokens, the server's configuration, the tournament being played,
/// the rule values and counters of the running game, and flags between screens. The app owns it and hands it
/// to whatever needs it; it is never replaced.
/// </summary>
public sealed class GameData
{
    public enum StickerLocation
    {
        LOBBY = 0,
        LOBBY_TOP_BANNER = 1,
        LOBBY_TEMPLATE = 2,
        CASH_DEPOSIT_PAGE = 3,
        CASH_WITHDRAWAL_PAGE = 4,
    }

    public enum FilterationItem
    {
        None = 0,
        CREDIT = 1,
        DEBIT = 2,
        REFUNDED = 3,
        PENDING = 4,
        FAILED = 5,
        TDS = 6,
    }

    /// <summary>The ratio of a 6 : 13 screen, to which layouts are drawn.</summary>
    public const float ReferenceAspect = 0.46153846f;

    public GameData() => Prefs = PlayerPrefs.InMemory(Log);

    // Services the record reaches for its small utilities; the app sets them at start.

    /// <summary>The app's diagnostic log; every part that has the session record writes through it.</summary>
    public GameLog Log { get; } = new();

    public PlayerPrefs Prefs;
    public TimeProvider TimeSource = TimeProvider.System;
    public Connectivity? Connectivity;
    public DeviceInfo? Device;

    // Session and identity.
    public string ACCESS_TOKEN = "";
    public string REFRESH_TOKEN = "";
    public string AppVersion = "";
    public int AppLuanchCount;
    public int userId;
    public playersData? playersData;
    public bool isNewUser;

    // Server configuration from the splash reply.
    public string supportWhatsApp_MobNo = "";
    public string? supportTelegram_MobNo;
    public string? supportRecommentedApp;
    public string? supportEmailID;
    public string? termsandCondLink;
    public string? privacyLink;
    public string? tds_rules_url;
    public string? aboutUrl;
    public List<Features>? appFeatures;
    public string? ads_key;

    /// <summary>Digits of a login code, from the splash configuration; 4 until a server says otherwise.</summary>
    public int otp_length = 4;
    public bool isBannderAdShow;
    public bool isRewardedAdShow;
    public string ad_provider_type = "";

    // Tournament being entered or played.
    public int tournamentid = 1;
    public int templateId = -1;
    public Tournament? selectedTournament;
    public bool isTemplateAdContains;

    /// <summary>The nonce the server handed out with the last rewarded ad, and the template it was for.</summary>
    public string? ad_nonce;
    public int ad_nonce_template = -1;
    public string session_id = "";
    public int FreeTournamentID;
    public int SuperTournamentID;
    public int FreeTemplateID;
    public int SuperTemplateID;
    public float SuperCashEntryGem;
    public float BigCashEntryGem;
    public int superLevelPlayed;
    public int freeLevelPlayed;
    public bool superCashUnlocked;
    public bool bigCashUnlocked;
    public int PotLeftCount;
    public int potBreakRewardAmout;
    public int leadeBoardLimit = 10;
    public bool isWatchVideo;
    public BannerOfferDetail? migrationBannerDetails;

    // Board game rules and counters.
    public int blueScoreValue = 5;
    public int greenScoreValue = 5;
    public int yellowScoreValue = 5;
    public int homeScoreValue = 50;
    public int perStepScore = 1;
    public float gameTime = 1;
    public float turnTime = 5;
    public bool MoveReduceByMoveTimer = true;
    public int totalpiecespawned = 12;
    public int AdditionalpuckSpawned = 6;
    public float DiceTrainSpeed = 350;
    public int Totalmoves = 60;
    public int initial_moves_size;
    public int turnNumber;
    public int turnSkipCount;
    public int maxSkipCount;
    public int TotalScore;
    public int TotalScoreServer;
    public long RemainingNetworkTime = 60;
    public int currentPieceIndex = 1;
    public Dictionary<int, List<Puck>>? listOfAdditionalPucks;
    public List<Puck>? staticPucks;
    public List<Puck>? userPucks;
    public List<Puck> additionalPucks = [];
    public List<int>? diceValues;
    public List<DiceNumber>? diceTrainIndex;
    public float CurrentAspectRatio;

    // Flags between screens.
    public bool isGameEnded;
    public bool isClickEnableAtLobby = true;
    public bool isKnockOut;
    public bool isKOScoreAnimationFinished;
    public bool isDirectGameLaunch;
    public bool isGameReconnect;
    public bool isDiceGameExits;
    public bool isFBInitilized;
    public bool isBannerRequestFromCollect;
    public string? referanceNumber;
    public string? paymentMode;
    public List<string> activePaymentMode = [];
    public float waitTimeoutPayout;
    public FilterationItem filterationItem = FilterationItem.None;

    public long MillisecondsTimestamp() => TimeSource.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Hours, minutes and seconds of a count of seconds, two digits each; hours left out when zero if asked.</summary>
    public static string createTimeString(long milliseconds, bool hideHoursIfZero)
    {
        var seconds = milliseconds;
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        var rest = seconds % 60;
        string Two(long v) => v.ToString("00", CultureInfo.InvariantCulture);
        return hours == 0 && hideHoursIfZero
            ? Two(minutes) + ":" + Two(rest)
            : Two(hours) + ":" + Two(minutes) + ":" + Two(rest);
    }

    public bool CheckInternetConnection() => RequireConnectivity().CheckInternetConnection();

    public IEnumerator<Kobrin.Engine.Wait> CheckAPIHeartBeat(Action<bool> callbackOnFinish) =>
        RequireConnectivity().CheckAPIHeartBeat(callbackOnFinish);

    public void CalculateAspectRatio(float screenWidth, float screenHeight) =>
        CurrentAspectRatio = screenHeight > 0 ? screenWidth / screenHeight / ReferenceAspect : 0;

    private Connectivity RequireConnectivity() =>
        Connectivity ?? throw new InvalidOperationException("GameData.Connectivity is not set; the program sets it at start");
}
