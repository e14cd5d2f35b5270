using System.Net.Sockets;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Hosting;

/// <summary>A server started in-process; disposing it stops the server and releases its database file.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Socket _listener;

    internal RunningServer(WebApplication app, Socket listener, int port, string dataDir, string apiKey, string adminKey)
    {
        _app = app;
        _listener = listener;
        Port = port;
        DataDir = dataDir;
        ApiKey = apiKey;
        AdminKey = adminKey;
    }

    public int Port { get; }

    public Uri BaseUrl => new ServerAddress(Port).BaseUrl;
    public Uri AdminUrl => new ServerAddress(Port).AdminUrl;
    public Uri SocketUrl => new ServerAddress(Port).SocketUrl;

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
        _listener.Dispose();
        database.ReleasePooledConnections();
    }
}
