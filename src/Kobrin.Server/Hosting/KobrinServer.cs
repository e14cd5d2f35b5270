using System.Net;
using System.Security.Cryptography;
using System.Net.Sockets;

namespace Kobrin.Server.Hosting;

/// <summary>Starts the whole server in the calling process, listening on 127.0.0.1 only, with the SMS outbox.</summary>
public static class KobrinServer
{
    public static Task<RunningServer> StartAsync(KobrinServerOptions options) => Begin(options).Ready;

    /// <summary>
    /// Takes the port now and starts the server on a worker, so a program can show its first frame while the
    /// server comes up behind it.
    /// </summary>
    public static StartingServer Begin(KobrinServerOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir);
        PrivateFiles.CreateFolder(dataDir);
        var apiKey = options.ApiKey ?? RandomKey();
        var adminKey = options.AdminKey ?? RandomKey();
        var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        int port;
        try
        {
            listener.Bind(new IPEndPoint(IPAddress.Loopback, options.Port));
            listener.Listen(512);
            port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        var address = new ServerAddress(port);
        return new StartingServer(address, dataDir, apiKey, adminKey,
            abandon => StartAsync(options, listener, address, dataDir, apiKey, adminKey, abandon));
    }

    private static async Task<RunningServer> StartAsync(KobrinServerOptions options, Socket listener, ServerAddress address,
        string dataDir, string apiKey, string adminKey, CancellationToken abandon)
    {
        // Kestrel listens on the socket but leaves closing it to its owner: here until it runs, then the running server.
        try
        {
            abandon.ThrowIfCancellationRequested();
            var app = Build(options, dataDir, apiKey, adminKey, listener);
            try
            {
                abandon.ThrowIfCancellationRequested();
                await Program.StartAsync(app, abandon);
            }
            catch
            {
                // A start abandoned half way may have begun background services: stop them before letting go.
                await app.StopAsync(CancellationToken.None);
                await app.DisposeAsync();
                throw;
            }
            return new RunningServer(app, listener, address.Port, dataDir, apiKey, adminKey);
        }
        catch
        {
            listener.Dispose();
            throw;
        }
    }

    private static WebApplication Build(KobrinServerOptions options, string dataDir, string apiKey, string adminKey, Socket listener)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        // Only the caller's settings and Kobrin__ environment variables: the host program's own appsettings are not ours.
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddEnvironmentVariables();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Kobrin:DataDir"] = dataDir,
            ["Kobrin:ApiKey"] = apiKey,
            ["Kobrin:AdminKey"] = adminKey,
            ["Kobrin:AdsKey"] = options.AdsKey ?? RandomKey(),
            ["Kobrin:Sms:Provider"] = "outbox",
        });
        builder.Configuration.AddInMemoryCollection(options.Settings);
        builder.WebHost.UseKestrel(k => k.ListenHandle((ulong)listener.Handle));
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        if (options.LogSink is { } sink)
        {
            var sinkName = sink.GetType().FullName;
            builder.Logging.AddProvider(sink).SetMinimumLevel(LogLevel.Trace)
                .AddFilter((provider, _, level) => provider == sinkName || level >= LogLevel.Warning);
        }
        if (options.Clock is not null)
            builder.Services.AddSingleton(options.Clock);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        Program.AddServices(builder);

        return builder.Build();
    }

    /// <summary>12 random bytes: the 16-character Base64 shape of a client API key.</summary>
    private static string RandomKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(12));
}
