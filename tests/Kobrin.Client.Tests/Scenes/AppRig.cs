using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Client.Tests.ServerLink;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Scenes;

/// <summary>The whole app on a headless host with a fake clock, talking real HTTP to a scripted server.</summary>
public sealed class AppRig : IAsyncDisposable
{
    private AppRig(ScriptedServer server, Action<GameData>? prepare, string? smsOutbox, string? deviceRefusal)
    {
        Server = server;
        var settings = new ServerSettings
        {
            RestBaseUrl = server.RestBaseUrl,
            SocketUrl = server.SocketUrl,
            ApiKey = "QUJDREVGR0hJSktM",
            SocketPingIntervalSeconds = 0.2,
            SocketPingTimeoutSeconds = 0.5,
        };
        Data = new GameData { TimeSource = Host.Time };
        prepare?.Invoke(Data);
        App = KobrinClient.Create(Host, new KobrinAppOptions
        {
            Server = settings,
            Data = Data,
            Device = LinkRig.TestDevice,
            UrlOpener = Urls,
            DownloadPageUrl = "https://download.example.test/kobrin",
            Quit = () => Quits++,
            SmsOutboxPath = smsOutbox,
            DeviceRefusal = deviceRefusal,
        });
        App.Tracking.EventSent += (name, value) => { lock (Events) Events.Add((name, value)); };
    }

    public ScriptedServer Server { get; }
    public HeadlessHost Host { get; } = new();
    public GameData Data { get; }
    public KobrinApp App { get; }
    public RecordingUrlOpener Urls { get; } = new();
    public List<(string Name, string Value)> Events { get; } = [];
    public int Quits { get; private set; }

    public static async Task<AppRig> StartAsync(Action<GameData>? prepare = null, string? smsOutbox = null, string? deviceRefusal = null) =>
        new(await ScriptedServer.StartAsync(), prepare, smsOutbox, deviceRefusal);

    public IEnumerable<string> EventNames
    {
        get
        {
            lock (Events)
                return Events.Select(e => e.Name).ToList();
        }
    }

    /// <summary>
    /// Runs frames until the load of that scene has begun. A stand-in scene builds so fast that the worker may
    /// finish within the frame that started it, and the swap then comes in that same frame: done counts as begun.
    /// </summary>
    public int RunUntilLoadBegun(string scene, double maxSeconds) =>
        Host.RunUntil(() => Host.Scenes.IsLoading || Host.Scenes.Active?.Name == scene, maxSeconds);

    /// <summary>Runs frames without moving the clock until real work elsewhere (a reply, a scene build) makes the condition true.</summary>
    public void Pump(Func<bool> condition, double realSeconds = 5) => Host.PumpUntil(condition, realSeconds);

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        await Server.DisposeAsync();
    }
}
