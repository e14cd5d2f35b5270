using Kobrin.Server.Storage;

namespace Kobrin.LoadGen;

/// <summary>A server the bots play against, in this process or in its own.</summary>
public interface ITarget : IAsyncDisposable
{
    /// <summary>REST base, "http://127.0.0.1:PORT/backbone/api/v1/".</summary>
    Uri BaseUrl { get; }

    Uri SocketUrl { get; }

    /// <summary>The server's data folder, where the development SMS outbox is written.</summary>
    string DataDir { get; }

    string ApiKey { get; }

    /// <summary>The server's database, for setting up tournaments and counting what was stored.</summary>
    Database Database { get; }
}
