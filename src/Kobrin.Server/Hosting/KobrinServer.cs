using System.Net;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kobrin.Server.Hosting;

/// <summary>Starts the whole server in the calling process, listening on 127.0.0.1 only, with the SMS outbox.</summary>
public static class KobrinServer
{
    public static async Task<RunningServer> StartAsync(KobrinServerOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir);
        PrivateFiles.CreateFolder(dataDir);
        var apiKey = options.ApiKey ?? RandomKey();
        var adminKey = options.AdminKey ?? RandomKey();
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
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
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

        var app = builder.Build();
        await Program.StartAsync(app);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, new Uri(address).Port, dataDir, apiKey, adminKey);
    }

    /// <summary>12 random bytes: the 16-character Base64 shape of a client API key.</summary>
    private static string RandomKey() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(12));
}
