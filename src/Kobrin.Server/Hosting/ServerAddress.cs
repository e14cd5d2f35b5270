namespace Kobrin.Server.Hosting;

/// <summary>Where a server on 127.0.0.1 answers: its REST base, operator API and game socket.</summary>
public readonly record struct ServerAddress(int Port)
{
    /// <summary>REST base, "http://127.0.0.1:PORT/backbone/api/v1/".</summary>
    public Uri BaseUrl => new($"http://127.0.0.1:{Port}/backbone/api/v1/");

    /// <summary>The operator API, "http://127.0.0.1:PORT/admin/api/v1/".</summary>
    public Uri AdminUrl => new($"http://127.0.0.1:{Port}/admin/api/v1/");

    /// <summary>The game socket, "ws://127.0.0.1:PORT/game/ws".</summary>
    public Uri SocketUrl => new($"ws://127.0.0.1:{Port}/game/ws");
}
