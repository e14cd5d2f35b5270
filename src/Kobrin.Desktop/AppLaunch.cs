using Kobrin.Client;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Server.Hosting;
using Kobrin.Server.Sms;
using Microsoft.Extensions.Configuration;

namespace Kobrin.Desktop;

/// <summary>
/// The game's backend: one in this process on 127.0.0.1 unless --server names one elsewhere, and the app over it.
/// The embedded server starts on a worker as soon as the program begins, so the window and its splash come up
/// while the server does; the splash's first requests wait on the server's port until it answers. Client settings
/// come from appsettings.json and "Kobrin__Client__…" variables.
/// </summary>
public sealed class AppLaunch : IDisposable
{
    private readonly StartingServer? server;
    private readonly ServerSettings settings;
    private readonly string? outbox;
    private readonly IConfigurationSection client;
    private readonly string dataDir;
    private volatile bool serverFailed;

    private AppLaunch(StartingServer? server, ServerSettings settings, string? outbox, IConfigurationSection client, string dataDir)
    {
        this.server = server;
        this.settings = settings;
        this.outbox = outbox;
        this.client = client;
        this.dataDir = dataDir;
    }

    /// <summary>True once the embedded server has failed to start (the reason went to standard error).</summary>
    public bool ServerFailed => serverFailed;

    public static AppLaunch Begin(DesktopOptions options, string dataDir)
    {
        var client = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .Build()
            .GetSection("Kobrin:Client");
        if (options.ServerUrl is not null)
        {
            var remote = new ServerSettings
            {
                RestBaseUrl = options.ServerUrl,
                SocketUrl = options.SocketUrl ?? SocketFor(options.ServerUrl),
                ApiKey = client["ApiKey"] ?? "",
            };
            remote.Validate();
            // A development server on this machine writes its codes to an outbox the app can read.
            return new AppLaunch(null, remote, client["SmsOutbox"] is { Length: > 0 } outbox ? outbox : null, client, dataDir);
        }
        var embedded = KobrinServer.Begin(new KobrinServerOptions { Port = 0, DataDir = Path.Combine(dataDir, "server") });
        var settings = new ServerSettings
        {
            RestBaseUrl = embedded.Address.BaseUrl.AbsoluteUri,
            SocketUrl = embedded.Address.SocketUrl.AbsoluteUri,
            ApiKey = embedded.ApiKey,
        };
        return new AppLaunch(embedded, settings, Path.Combine(embedded.DataDir, SmsOutbox.FileName), client, dataDir);
    }

    /// <summary>Makes the app on <paramref name="host"/> and shows its splash; a server that cannot start ends the program through <paramref name="quit"/>.</summary>
    public KobrinApp Open(Host host, Action quit)
    {
        server?.Ready.ContinueWith(start =>
        {
            if (!start.IsFaulted) return;
            Console.Error.WriteLine($"Kobrin.Desktop: the game's server could not start: {start.Exception!.GetBaseException().Message}");
            serverFailed = true;
            quit();
        }, TaskScheduler.Default);
        var app = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = settings,
            DataDir = Path.Combine(dataDir, "client"),
            SmsOutboxPath = outbox,
            DownloadPageUrl = client["DownloadPageUrl"] ?? "",
            KycMailbox = client["KycMailbox"] ?? "",
            DeviceRefusal = client["DeviceRefusal"],
            Ads = new AdsSettings
            {
                TestMode = bool.TryParse(client["Ads:TestMode"], out var testMode) && testMode,
                TestLoad = client["Ads:TestLoad"] is { Length: > 0 } testLoad ? testLoad : AdsSettings.Fill,
            },
            DownloadDir = client["DownloadDir"] is { Length: > 0 } downloads ? downloads : null,
            Quit = quit,
        });
        app.Start();
        return app;
    }

    /// <summary>The socket beside a REST base: "https://h/backbone/api/v1/" gives "wss://h/game/ws".</summary>
    public static string SocketFor(string restBaseUrl)
    {
        if (!Uri.TryCreate(restBaseUrl, UriKind.Absolute, out var rest))
            return "";
        var path = rest.AbsolutePath;
        var root = path.EndsWith("backbone/api/v1/", StringComparison.Ordinal) ? path[..^"backbone/api/v1/".Length] : "/";
        var builder = new UriBuilder(rest) { Scheme = rest.Scheme == Uri.UriSchemeHttps ? "wss" : "ws", Path = root + "game/ws", Query = "" };
        return builder.Uri.AbsoluteUri;
    }

    /// <summary>Stops the embedded server, or abandons its start when the program ends before it is up.</summary>
    public void Dispose() => server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
