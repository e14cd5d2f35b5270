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
/// Starts the game: a backend in this process on 127.0.0.1 unless --server names one elsewhere, then the app,
/// which opens with its splash. Client settings come from appsettings.json and "Kobrin__Client__…" variables.
/// </summary>
public sealed class AppLaunch : IAsyncDisposable
{
    private readonly RunningServer? server;

    private AppLaunch(KobrinApp app, RunningServer? server)
    {
        App = app;
        this.server = server;
    }

    public KobrinApp App { get; }

    public static async Task<AppLaunch> StartAsync(Host host, DesktopOptions options, string dataDir, Action quit)
    {
        var client = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .Build()
            .GetSection("Kobrin:Client");
        RunningServer? embedded = null;
        ServerSettings settings;
        string? outbox = null;
        if (options.ServerUrl is null)
        {
            embedded = await KobrinServer.StartAsync(new KobrinServerOptions { Port = 0, DataDir = Path.Combine(dataDir, "server") });
            settings = new ServerSettings
            {
                RestBaseUrl = embedded.BaseUrl.AbsoluteUri,
                SocketUrl = embedded.SocketUrl.AbsoluteUri,
                ApiKey = embedded.ApiKey,
            };
            outbox = Path.Combine(embedded.DataDir, SmsOutbox.FileName);
        }
        else
        {
            settings = new ServerSettings
            {
                RestBaseUrl = options.ServerUrl,
                SocketUrl = options.SocketUrl ?? SocketFor(options.ServerUrl),
                ApiKey = client["ApiKey"] ?? "",
            };
        }
        try
        {
            settings.Validate();
        }
        catch (ArgumentException)
        {
            if (embedded is not null)
                await embedded.DisposeAsync();
            throw;
        }
        var app = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = settings,
            DataDir = Path.Combine(dataDir, "client"),
            SmsOutboxPath = outbox,
            DownloadPageUrl = client["DownloadPageUrl"] ?? "",
            DeviceRefusal = client["DeviceRefusal"],
            Ads = new AdsSettings
            {
                TestMode = bool.TryParse(client["Ads:TestMode"], out var testMode) && testMode,
                TestLoad = client["Ads:TestLoad"] is { Length: > 0 } testLoad ? testLoad : AdsSettings.Fill,
            },
            Quit = quit,
        });
        app.Start();
        return new AppLaunch(app, embedded);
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

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        if (server is not null)
            await server.DisposeAsync();
    }
}
