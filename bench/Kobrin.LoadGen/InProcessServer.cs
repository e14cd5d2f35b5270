/*
 * Runs the game server in the bots' own process and exposes its addresses, key and database
 * through the common target interface. StartAsync gives it a fresh temporary folder; disposal
 * stops the server and then removes that folder.
 */
using Kobrin.Server.Hosting;
using Kobrin.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Kobrin.LoadGen;

/// <summary>The server started inside the load generator, beside the bots, on a data folder of its own that goes with it.</summary>
public sealed class InProcessServer : ITarget
{
    private readonly RunningServer _server;

    private InProcessServer(RunningServer server) => _server = server;

    public Uri BaseUrl => _server.BaseUrl;

    public Uri SocketUrl => _server.SocketUrl;

    public string DataDir => _server.DataDir;

    public string ApiKey => _server.ApiKey;

    public Database Database => _server.Services.GetRequiredService<Database>();

    public static async Task<InProcessServer> StartAsync(IDictionary<string, string?> settings)
    {
        // The GUID gives each start its own folder, so repeated runs begin without earlier data.
        var options = new KobrinServerOptions { DataDir = Path.Combine(Path.GetTempPath(), "kobrin-loadgen-" + Guid.NewGuid().ToString("N")) };
        foreach (var (key, value) in settings)
            options.Settings[key] = value;
        return new InProcessServer(await KobrinServer.StartAsync(options));
    }

    public async ValueTask DisposeAsync()
    {
        // The server has to be down before its folder is deleted from under it; an IOException
        // during the delete is ignored.
        await _server.DisposeAsync();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
