using Kobrin.Server.Storage;

namespace Kobrin.Server.Hosting;

/// <summary>A server started in-process; disposing it stops the server and releases its database file.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    internal RunningServer(WebApplication app, int port, string dataDir, string apiKey, string adminKey)
    {
        _app = app;
        Port = port;
        DataDir = dataDir;
        ApiKey = apiKey;
        AdminKey = adminKey;
    }

    public int Port { get; }

    /// <summary>REST base, "http://127.0.0.1:PORT/backbone/api/v1/".</summary>
    public Uri BaseUrl => new($"http://127.0.0.1:{Port}/backbone/api/v1/");

    /// <summary>The operator API, "http://127.0.0.1:PORT/admin/api/v1/".</summary>
    public Uri AdminUrl => new($"http://127.0.0.1:{Port}/admin/api/v1/");

    /// <summary>The game socket, "ws://127.0.0.1:PORT/game/ws".</summary>
    public Uri SocketUrl => new($"ws://127.0.0.1:{Port}/game/ws");

    public string DataDir { get; }

    /// <summary>The key POSTs must carry in "X-API-KEY".</summary>
    public string ApiKey { get; }

    /// <summary>The key operator calls must carry in "X-ADMIN-KEY"; empty while the operator API is off.</summary>
    public string AdminKey { get; }

    /// <summary>The server's services, for tests that look behind the HTTP interface.</summary>
    public IServiceProvider Services => _app.Services;

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        var database = _app.Services.GetRequiredService<Database>();
        await _app.DisposeAsync();
        database.ReleasePooledConnections();
    }
}
