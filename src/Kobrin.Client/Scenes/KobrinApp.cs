using System.Collections.Frozen;
using Kobrin.Client.Platform;
using Kobrin.Client.Presentation;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;

namespace Kobrin.Client.Scenes;

/// <summary>
/// The app on one host, as every screen receives it: its services, built once in dependency order, the popup
/// templates, and the events the screens hear. A screen sends a REST operation through <see cref="RestApi"/> and
/// hears its typed reply with <see cref="NetworkHandler.Listen{T}"/> on <see cref="Network"/>; reads and updates
/// the session in <see cref="Data"/>; opens popups on <see cref="Popups"/>; and hears <see cref="OnErrorMessage"/>
/// and <see cref="OnGemsUpdate"/>; plays effects and music through <see cref="Sound"/>. The client's composition puts the screens on it; <see cref="Start"/>
/// opens the splash scene, which takes it from there.
/// </summary>
public sealed class KobrinApp : IDisposable
{
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>Amounts are written with "$", which the app's font draws as the rupee sign.</summary>
    public static readonly IReadOnlyDictionary<char, char> TextGlyphs = new Dictionary<char, char> { ['$'] = '\u20B9' }.ToFrozenDictionary();

    private readonly bool ownsHttp;

    public KobrinApp(Host host, KobrinAppOptions options)
    {
        Host = host;
        host.TextGlyphs = TextGlyphs;
        Options = options;
        ownsHttp = options.Http is null;
        Http = options.Http ?? new HttpClient();
        Data = options.Data ?? new GameData();
        Data.TimeSource = host.Clock.Provider;
        if (options.DataDir is not null)
        {
            Log.WriteToFile(options.DataDir, host.Clock.Provider);
            Data.Prefs = PlayerPrefs.Open(options.DataDir, Log);
        }
        Data.Connectivity ??= new Connectivity(Http, options.Server.EffectiveHealthUrl, options.Server.IsLoopbackServer, host.Clock.Provider, Log);
        Data.Device ??= options.Device ?? DeviceInfo.ForThisMachine(Data.Prefs);
        // On the desktop the analytics sink is a local file, ready from the start.
        Data.isFBInitilized = true;

        Tracking = new TrackingManager(Data, options.DataDir is null ? null : Path.Combine(options.DataDir, AnalyticsFileName));
        Sound = SoundManager.Instance(host);
        Sound.Prefs = Data.Prefs;
        Sound.Log = Log;
        host.Scenes.SceneChanged += PlaySceneMusic;
        PopupTemplates = AppPopups.Build(this);
        var connectionPopups = new ScenePopups(this);
        RestApi = new RestApiHandler(host, Http, options.Server, Data, connectionPopups) { TrackEvent = Tracking.AddAnalyticsEvent };
        Socket = new WebSocketModule(options.Server, Log, RestApi);
        Network = new NetworkHandler(host, Data, RestApi, Socket, connectionPopups);
        Analytics = new AnalyticsUploader(host, Http, options.Server, Data.Device.deviceUniqueIdentifier, () => Data.ACCESS_TOKEN, Log);
        Tracking.EventSent += (name, value) => Analytics.Add(name, value, host.Clock.MillisecondsTimestamp);
        Ads = AdsManager.Instance(host);
        Ads.Settings = options.Ads;
        Ads.TrackEvent = Tracking.AddAnalyticsEvent;
        Ads.IsOnline = Data.CheckInternetConnection;
        Ads.RequestRewardedAd = RestApi.GetRewardedAd;
        SceneHandler = new SceneHandler(this);
        Native = new DesktopNativeHelper(host, options.DeviceRefusal, () => Data.Prefs.GetString(StoreKeys.PushToken));
        Sms = Uri.TryCreate(options.Server.RestBaseUrl, UriKind.Absolute, out var server)
            ? OutboxSmsRetriever.For(host, server, options.SmsOutboxPath)
            : new NoSmsRetriever();
        Errors = new ServerErrorHandler(this);
        Session = new SessionReplies(this);
        ImageCache = new ImageCacheData(host, Http, options.DataDir is null ? null : Path.Combine(options.DataDir, ImageCacheData.RootFolderName), Log);
    }

    public Host Host { get; }
    public KobrinAppOptions Options { get; }
    public HttpClient Http { get; }
    public GameData Data { get; }

    /// <summary>The app's diagnostic log: the one of its session record.</summary>
    public GameLog Log => Data.Log;
    public TrackingManager Tracking { get; }

    /// <summary>Takes every event the tracking sends on to the server, in batches.</summary>
    public AnalyticsUploader Analytics { get; }

    /// <summary>The host's sound service: effects by the names of its table, the screens' music and the two switches.</summary>
    public SoundManager Sound { get; }

    /// <summary>The host's ads service: the rewarded ad that pays an entry and the result screen's banner.</summary>
    public AdsManager Ads { get; }
    public PopupsHolder PopupTemplates { get; }
    public RestApiHandler RestApi { get; }
    public WebSocketModule Socket { get; }
    public NetworkHandler Network { get; }
    public SceneHandler SceneHandler { get; }
    public INativeHelper Native { get; }

    /// <summary>The folder downloaded files are saved in.</summary>
    public string DownloadFolder => Options.DownloadDir ?? Platform.DownloadFolder.ForThisUser();
    public ISmsRetriever Sms { get; }
    public ServerErrorHandler Errors { get; }
    public SessionReplies Session { get; }

    /// <summary>The pictures the server names, kept in the data folder.</summary>
    public ImageCacheData ImageCache { get; }

    /// <summary>Every server error as (code, message), on the main thread; screens that show errors in place listen while open.</summary>
    public event Action<string, string>? OnErrorMessage;

    /// <summary>Gems and cash added as (gems, cash), on the main thread: the reward flights and fresh balances raise it, the wallet header listens.</summary>
    public event Action<float, decimal>? OnGemsUpdate;

    public void RaiseErrorMessage(string code, string message) => OnErrorMessage?.Invoke(code, message);

    public void RaiseGemsUpdate(float gems, decimal cash) => OnGemsUpdate?.Invoke(gems, cash);

    /// <summary>
    /// The popup stack of the scene on screen, carrying the app's templates; none before the first scene is in
    /// place (a stack made then would outlive every scene).
    /// </summary>
    public PrefabsPopupHandler? Popups
    {
        get
        {
            if (Host.Scenes.Active is null)
                return null;
            var handler = PrefabsPopupHandler.Instance(Host);
            if (handler.popupsHolder.popups.Length == 0)
            {
                handler.popupsHolder = PopupTemplates;
                handler.Log = Log;
            }
            return handler;
        }
    }

    /// <summary>
    /// Registers the app's own scenes and process-wide reply handlers, starts the connection and opens the splash;
    /// the screens above the app (the lobby, the game) have registered theirs when they were made.
    /// </summary>
    public void Start()
    {
        Host.Scenes.Register(SceneNames.Splash, () => new SplashScene(this));
        Host.Scenes.Register(SceneNames.Login, () => new LoginScene(this));
        Network.Start();
        Analytics.Start();
        Errors.Register();
        Session.Register();
        Host.Scenes.Load(SceneNames.Splash);
    }

    public void Quit() => Options.Quit();

    /// <summary>The lobby and the game each have their loop; the screens between them keep the one playing.</summary>
    private void PlaySceneMusic(Scene scene)
    {
        if (scene.Name == SceneNames.Lobby) Sound.PlayMusic(SoundTable.LobbyMusic);
        else if (scene.Name == SceneNames.Game) Sound.PlayMusic(SoundTable.GameMusic);
    }

    public void Track(string name, string value = "") => Tracking.AddAnalyticsEvent(name, value);

    /// <summary>Stops the connection and closes the log file.</summary>
    public void Dispose()
    {
        Host.Scenes.SceneChanged -= PlaySceneMusic;
        Host.Scenes.Active?.OnUnload();
        Socket.Disable();
        Log.Dispose();
        if (ownsHttp)
            Http.Dispose();
    }
}
