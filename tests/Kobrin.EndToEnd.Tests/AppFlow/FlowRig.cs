using System.Text.Json;
using Kobrin.Client;
using Kobrin.Client.Platform;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Engine.Headless;
using Kobrin.Server.Hosting;
using Kobrin.Server.Sms;
using Kobrin.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.EndToEnd.Tests.AppFlow;

/// <summary>
/// The real server on a loopback port with its own SQLite file, and the app on a headless host talking to it over
/// real HTTP, both on one fake clock. The client's files live in one folder, so a new app on the same rig is the
/// same install restarted, and its clock goes on from where the last one stopped.
/// </summary>
public sealed class FlowRig : IAsyncDisposable
{
    public const string Number = "9876543210";
    private readonly string folder = Directory.CreateTempSubdirectory("kobrin-flow-").FullName;

    private FlowRig(RunningServer server, FakeTimeProvider clock)
    {
        Server = server;
        Clock = clock;
    }

    public RunningServer Server { get; }
    public FakeTimeProvider Clock { get; }
    public HeadlessHost Host { get; private set; } = null!;
    public KobrinApp App { get; private set; } = null!;
    public RecordingHandler Requests { get; private set; } = null!;
    public List<string> Events { get; } = [];
    public List<string> Opened { get; } = [];
    public GameData Data => App.Data;
    public string Outbox => Path.Combine(Server.DataDir, SmsOutbox.FileName);

    public static async Task<FlowRig> StartAsync(IDictionary<string, string?>? settings = null)
    {
        var root = Directory.CreateTempSubdirectory("kobrin-server-").FullName;
        var clock = new FakeTimeProvider(HeadlessHost.DefaultStart);
        var options = new KobrinServerOptions { Port = 0, DataDir = root, Clock = clock };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            options.Settings[key] = value;
        await TestDatabase.ConfigureAsync(options.Settings, options.DataDir);
        var rig = new FlowRig(await KobrinServer.StartAsync(options), clock);
        rig.Launch();
        return rig;
    }

    /// <summary>Starts the app afresh on the same files: what a player sees when opening it again.</summary>
    public void Launch(string deviceId = "device-a")
    {
        if (App is not null)
        {
            App.Dispose();
            App.Http.Dispose();
        }
        var pending = new PendingRequests();
        Host = new HeadlessHost(Clock);
        Host.HoldClock = () => pending.Busy(Host);
        Requests = new RecordingHandler(pending);
        Events.Clear();
        App = KobrinClient.Create(Host, new KobrinAppOptions
        {
            Server = new ServerSettings
            {
                RestBaseUrl = Server.BaseUrl.AbsoluteUri,
                SocketUrl = Server.SocketUrl.AbsoluteUri,
                ApiKey = Server.ApiKey,
            },
            DataDir = Path.Combine(folder, "client"),
            SmsOutboxPath = Outbox,
            Data = new GameData { TimeSource = Host.Time },
            Http = new HttpClient(Requests),
            Device = new DeviceInfo
            {
                deviceUniqueIdentifier = deviceId,
                deviceName = "test box",
                operatingSystem = "Linux",
                deviceType = "Desktop",
                appVersion = "1.0.0",
            },
            UrlOpener = new Recorder(Opened),
            DownloadPageUrl = "https://download.kobrin.example/",
        });
        App.Tracking.EventSent += (name, _) => { lock (Events) Events.Add(name); };
        App.Start();
    }

    public string Scene => Host.Scenes.Active?.Name ?? "";

    public PrefabsPopupHandler? Popups => Host.Scenes.Active is null ? null : App.Popups;

    public int PopupsNamed(string text) =>
        Popups?.stackPopupos?.Count(p => p.Name.Contains(text, StringComparison.Ordinal)) ?? 0;

    /// <summary>Runs frames of 1/60 s while the server answers for real, until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 10) =>
        Host.PumpUntil(condition, realSeconds, HeadlessHost.FrameTime, () =>
            $"scene {Scene}; sent {string.Join(", ", Requests.Sent.TakeLast(6))}; events {string.Join(", ", Events.TakeLast(6))}");

    /// <summary>Frame time passing while real replies may land between the frames.</summary>
    public void RunSeconds(double seconds)
    {
        for (var t = 0.0; t < seconds; t += HeadlessHost.FrameTime)
        {
            Host.Frame();
            if ((int)(t * 60) % 10 == 0)
                Thread.Sleep(1);
        }
    }

    public bool EventSent(string name)
    {
        lock (Events)
            return Events.Contains(name);
    }

    /// <summary>Signs in through the login screen as a player would: number pad, age box, continue; the code comes from the SMS.</summary>
    public void LogInThroughTheScreens()
    {
        RunUntil(() => Scene == SceneNames.Login && Host.Scenes.Active is LoginScene);
        var login = ((LoginScene)Host.Scenes.Active!).Screen;
        foreach (var digit in Number)
            Host.Tap(login.Pad.FindDeep("Key_" + digit)!);
        Host.Tap(login.ageToggle);
        Host.Tap(login.continueButton);
        RunUntil(() => login.otpPanel.Active);
        RunUntil(() => Scene == SceneNames.Lobby);
    }

    /// <summary>Signs the same number in on another device straight over HTTP, as that device's app would.</summary>
    public async Task LogInElsewhereAsync(string deviceId)
    {
        using var http = new HttpClient { BaseAddress = Server.BaseUrl };
        http.DefaultRequestHeaders.Add("Device-ID", deviceId);
        http.DefaultRequestHeaders.Add("X-API-KEY", Server.ApiKey);
        http.DefaultRequestHeaders.Add("X-CLIENT_ID", "10");
        http.DefaultRequestHeaders.Add("X-VERSION", "1.0.0");
        var before = File.Exists(Outbox) ? File.ReadAllLines(Outbox).Length : 0;
        (await http.PostAsync("auth/generateOTP", Json(RequestFactory.CreateGenerateOTPRequest(Number, true)))).EnsureSuccessStatusCode();
        var line = File.ReadAllLines(Outbox).Skip(before).Last();
        var text = JsonDocument.Parse(line).RootElement.GetProperty("text").GetString()!;
        var otp = System.Text.RegularExpressions.Regex.Match(text, "[0-9]{4,8}").Value;
        (await http.PostAsync("auth/login", Json(RequestFactory.CreatValidateOTP(otp, Number)))).EnsureSuccessStatusCode();
    }

    private static StringContent Json(string text) => new(text, System.Text.Encoding.UTF8, "application/json");

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        App.Http.Dispose();
        await Server.DisposeAsync();
        await TestDatabase.DropAsync(Server.DataDir);
        try
        {
            Directory.Delete(folder, recursive: true);
            Directory.Delete(Server.DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A file still held by a closing handle; the temp folder is cleaned by the system.
        }
    }

    private sealed class Recorder(List<string> opened) : IUrlOpener
    {
        public bool Open(string? url)
        {
            if (!WebUrl.TryParse(url, out var uri))
                return false;
            opened.Add(uri.AbsoluteUri);
            return true;
        }

        public bool OpenMail(string? address, string subject, string body = "") => WebUrl.TryMailTo(address, subject, out _, body);
    }
}
