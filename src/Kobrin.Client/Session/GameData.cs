using System.Globalization;
using Kobrin.Client.Platform;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Lobby;
using Kobrin.Protocol.Session;

namespace Kobrin.Client.Session;

/// <summary>
/// The one record of the session of an app: tokens, the server's configuration, the tournament being played,
/// the rule values and counters of the running game, and flags between screens. The app owns it and hands it
/// to whatever needs it; it is never replaced. The session, the configuration and the running game are records
/// of their own (<see cref="Player"/>, <see cref="Configuration"/>, <see cref="Game"/>), each replaced whole when
/// the server sends a new one; the fields of the same names read and write through to them.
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

    /// <summary>Who is signed in; the fields below of session and identity read and write it.</summary>
    public PlayerSession Player = new();

    /// <summary>What the splash reply configured; the splash replaces it whole.</summary>
    public ServerConfiguration Configuration = new();

    /// <summary>The game being played; a set-up replaces it whole, and the board's fields below read and write it.</summary>
    public RunningGame Game = new();

    // Session and identity.
    public string ACCESS_TOKEN { get => Player.ACCESS_TOKEN; set => Player.ACCESS_TOKEN = value; }
    public string REFRESH_TOKEN { get => Player.REFRESH_TOKEN; set => Player.REFRESH_TOKEN = value; }
    public string AppVersion { get => Player.AppVersion; set => Player.AppVersion = value; }
    public int AppLuanchCount { get => Player.AppLuanchCount; set => Player.AppLuanchCount = value; }
    public int userId { get => Player.userId; set => Player.userId = value; }
    public playersData? playersData { get => Player.playersData; set => Player.playersData = value; }
    public bool isNewUser { get => Player.isNewUser; set => Player.isNewUser = value; }

    // Server configuration from the splash reply.
    public string supportWhatsApp_MobNo { get => Configuration.supportWhatsApp_MobNo; set => Configuration.supportWhatsApp_MobNo = value; }
    public string? supportTelegram_MobNo { get => Configuration.supportTelegram_MobNo; set => Configuration.supportTelegram_MobNo = value; }
    public string? supportRecommentedApp { get => Configuration.supportRecommentedApp; set => Configuration.supportRecommentedApp = value; }
    public string? supportEmailID { get => Configuration.supportEmailID; set => Configuration.supportEmailID = value; }
    public string? termsandCondLink { get => Configuration.termsandCondLink; set => Configuration.termsandCondLink = value; }
    public string? privacyLink { get => Configuration.privacyLink; set => Configuration.privacyLink = value; }
    public string? tds_rules_url { get => Configuration.tds_rules_url; set => Configuration.tds_rules_url = value; }
    public string? aboutUrl { get => Configuration.aboutUrl; set => Configuration.aboutUrl = value; }
    public List<Features>? appFeatures { get => Configuration.appFeatures; set => Configuration.appFeatures = value; }
    public string? ads_key { get => Configuration.ads_key; set => Configuration.ads_key = value; }
    public int otp_length { get => Configuration.otp_length; set => Configuration.otp_length = value; }
    public bool isBannderAdShow { get => Configuration.isBannderAdShow; set => Configuration.isBannderAdShow = value; }
    public bool isRewardedAdShow { get => Configuration.isRewardedAdShow; set => Configuration.isRewardedAdShow = value; }
    public string ad_provider_type { get => Configuration.ad_provider_type; set => Configuration.ad_provider_type = value; }

    // Tournament being entered or played.
    public int tournamentid = 1;
    public int templateId = -1;
    public Tournament? selectedTournament;
    public bool isTemplateAdContains;

    /// <summary>The nonce the server handed out with the last rewarded ad, and the template it was for.</summary>
    public string? ad_nonce;
    public int ad_nonce_template = -1;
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

    // The running game, as its set-up dealt it.
    public string session_id { get => Game.session_id; set => Game.session_id = value; }
    public int blueScoreValue { get => Game.blueScoreValue; set => Game.blueScoreValue = value; }
    public int greenScoreValue { get => Game.greenScoreValue; set => Game.greenScoreValue = value; }
    public int yellowScoreValue { get => Game.yellowScoreValue; set => Game.yellowScoreValue = value; }
    public int homeScoreValue { get => Game.homeScoreValue; set => Game.homeScoreValue = value; }
    public int perStepScore { get => Game.perStepScore; set => Game.perStepScore = value; }
    public float gameTime { get => Game.gameTime; set => Game.gameTime = value; }
    public float turnTime { get => Game.turnTime; set => Game.turnTime = value; }
    public int totalpiecespawned { get => Game.totalpiecespawned; set => Game.totalpiecespawned = value; }
    public int AdditionalpuckSpawned { get => Game.AdditionalpuckSpawned; set => Game.AdditionalpuckSpawned = value; }
    public float DiceTrainSpeed { get => Game.DiceTrainSpeed; set => Game.DiceTrainSpeed = value; }
    public int Totalmoves { get => Game.Totalmoves; set => Game.Totalmoves = value; }
    public int initial_moves_size { get => Game.initial_moves_size; set => Game.initial_moves_size = value; }
    public int turnSkipCount { get => Game.turnSkipCount; set => Game.turnSkipCount = value; }
    public int maxSkipCount { get => Game.maxSkipCount; set => Game.maxSkipCount = value; }
    public int TotalScore { get => Game.TotalScore; set => Game.TotalScore = value; }
    public int TotalScoreServer { get => Game.TotalScoreServer; set => Game.TotalScoreServer = value; }
    public long RemainingNetworkTime { get => Game.RemainingNetworkTime; set => Game.RemainingNetworkTime = value; }
    public Dictionary<int, List<Puck>>? listOfAdditionalPucks { get => Game.listOfAdditionalPucks; set => Game.listOfAdditionalPucks = value; }
    public List<Puck>? staticPucks { get => Game.staticPucks; set => Game.staticPucks = value; }
    public List<Puck>? userPucks { get => Game.userPucks; set => Game.userPucks = value; }
    public List<int>? diceValues { get => Game.diceValues; set => Game.diceValues = value; }
    public List<DiceNumber>? diceTrainIndex { get => Game.diceTrainIndex; set => Game.diceTrainIndex = value; }
    public bool isGameEnded { get => Game.isGameEnded; set => Game.isGameEnded = value; }
    public bool isDiceGameExits { get => Game.isDiceGameExits; set => Game.isDiceGameExits = value; }

    // Board counters that outlast a set-up: the turn count goes on from game to game, the rest the board keeps.
    public bool MoveReduceByMoveTimer = true;
    public int turnNumber;
    public int currentPieceIndex = 1;
    public List<Puck> additionalPucks = [];
    public float CurrentAspectRatio;

    // Flags between screens.
    public bool isClickEnableAtLobby = true;
    public bool isKnockOut;
    public bool isKOScoreAnimationFinished;
    public bool isDirectGameLaunch;
    public bool isGameReconnect;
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
