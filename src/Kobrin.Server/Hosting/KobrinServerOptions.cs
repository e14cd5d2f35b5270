namespace Kobrin.Server.Hosting;

/// <summary>How to start the server inside another process (the desktop program, tests).</summary>
public sealed class KobrinServerOptions
{
    /// <summary>Loopback port to listen on; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Folder of the SQLite file and the SMS outbox; created when missing.</summary>
    public required string DataDir { get; set; }

    /// <summary>The key clients send in "X-API-KEY"; null makes a fresh random one (see <see cref="RunningServer.ApiKey"/>).</summary>
    public string? ApiKey { get; set; }

    /// <summary>The operator API's "X-ADMIN-KEY"; null makes a fresh random one (see <see cref="RunningServer.AdminKey"/>), empty turns the API off.</summary>
    public string? AdminKey { get; set; }

    /// <summary>Key of the ad-watch proof; null makes a fresh random one.</summary>
    public string? AdsKey { get; set; }

    /// <summary>A further log provider that hears every level (the others keep to warnings); tests read the log through it.</summary>
    public ILoggerProvider? LogSink { get; set; }

    /// <summary>The clock of every service; tests pass a fake one.</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>Further settings by their configuration keys ("Kobrin:Auth:OtpMaxAttempts" = "3"); they win over the rest.</summary>
    public IDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>();
}
