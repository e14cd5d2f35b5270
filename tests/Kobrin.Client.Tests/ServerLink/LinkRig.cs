using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.ServerLink;

/// <summary>
/// The whole server link on a headless host against a scripted server: fake frame clock, real HTTP and socket.
/// </summary>
public sealed class LinkRig : IAsyncDisposable
{
    private LinkRig(ScriptedServer server, ServerSettings settings)
    {
        Server = server;
        Settings = settings;
        Data = new GameData
        {
            TimeSource = Host.Time,
            Device = TestDevice,
        };
        Data.Connectivity = new Connectivity(Http, settings.EffectiveHealthUrl, settings.IsLoopbackServer, Host.Time, Data.Log);
        RestApi = new RestApiHandler(Host, Http, settings, Data, Popups);
        RestApi.TrackEvent = (name, value) => { lock (Events) Events.Add((name, value)); };
        Socket = new WebSocketModule(settings, Data.Log, RestApi);
        Network = new NetworkHandler(Host, Data, RestApi, Socket, Popups);
        Network.Start();
    }

    public static DeviceInfo TestDevice { get; } = new()
    {
        deviceUniqueIdentifier = "dev",
        deviceName = "box",
        operatingSystem = "Linux 6",
        deviceType = "Desktop",
        appVersion = "1.2.3",
    };

    public ScriptedServer Server { get; }
    public ServerSettings Settings { get; }
    public HeadlessHost Host { get; } = new();
    public HttpClient Http { get; } = new();
    public GameData Data { get; }
    public RecordingPopups Popups { get; } = new();
    public RestApiHandler RestApi { get; }
    public WebSocketModule Socket { get; }
    public NetworkHandler Network { get; }
    public List<(string name, string value)> Events { get; } = [];

    public bool Offline
    {
        set => Data.Connectivity!.SimulateOffline = value;
    }

    public static async Task<LinkRig> StartAsync(Action<ServerSettings>? tune = null)
    {
        var server = await ScriptedServer.StartAsync();
        var settings = new ServerSettings
        {
            RestBaseUrl = server.RestBaseUrl,
            SocketUrl = server.SocketUrl,
            ApiKey = "QUJDREVGR0hJSktM",
            // Generous, so a loaded machine does not drop sockets; the liveness test tunes its own.
            SocketPingIntervalSeconds = 1,
            SocketPingTimeoutSeconds = 10,
        };
        tune?.Invoke(settings);
        return new LinkRig(server, settings);
    }

    /// <summary>
    /// Runs frames without advancing the clock until real work elsewhere (a reply, a frame) has made the condition true.
    /// </summary>
    public void Pump(Func<bool> condition, double realSeconds = 10) => Host.PumpUntil(condition, realSeconds);

    /// <summary>Runs frames for this much frame time, letting real replies land between the frames.</summary>
    public void RunSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / HeadlessHost.FrameTime - 1e-6);
        for (var i = 0; i < frames; i++)
            Host.Frame();
    }

    /// <summary>Registers a record kind for a type and collects what its handler receives.</summary>
    public List<T> Listen<T>(string type) where T : Kobrin.Protocol.IServerResponse
    {
        var seen = new List<T>();
        Socket.RegisterMessageCallback<T>(type, r => { lock (seen) seen.Add((T)r); });
        return seen;
    }

    public async ValueTask DisposeAsync()
    {
        Socket.Disable();
        Http.Dispose();
        await Server.DisposeAsync();
    }
}
