namespace Kobrin.Server.Hosting;

/// <summary>
/// A server whose port is already taken and whose start runs on a worker: its address and keys can be handed
/// out at once, and connections made before it is ready wait in the listening socket's queue until it accepts.
/// Disposing it abandons a start still under way and stops a server that came up.
/// </summary>
public sealed class StartingServer : IAsyncDisposable
{
    private readonly CancellationTokenSource abandon;

    internal StartingServer(ServerAddress address, string dataDir, string apiKey, string adminKey,
        Func<CancellationToken, Task<RunningServer>> start)
    {
        Address = address;
        DataDir = dataDir;
        ApiKey = apiKey;
        AdminKey = adminKey;
        abandon = new CancellationTokenSource();
        Ready = Task.Run(() => start(abandon.Token));
    }

    public ServerAddress Address { get; }
    public string DataDir { get; }
    public string ApiKey { get; }
    public string AdminKey { get; }

    /// <summary>The running server; faults with the reason when it cannot start.</summary>
    public Task<RunningServer> Ready { get; }

    public async ValueTask DisposeAsync()
    {
        await abandon.CancelAsync();
        RunningServer server;
        try
        {
            server = await Ready;
        }
        catch
        {
            // A start that was abandoned or failed left nothing running; a failure was reported by whoever awaited it.
            abandon.Dispose();
            return;
        }
        await server.DisposeAsync();
        abandon.Dispose();
    }
}
