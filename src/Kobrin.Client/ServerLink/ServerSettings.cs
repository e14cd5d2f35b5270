using Kobrin.Protocol;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// Where the backend is and how to speak to it. Filled from configuration (appsettings, environment, command line)
/// by the desktop program; nothing here is fixed in code. <see cref="Validate"/> refuses clear-text schemes
/// for any host but this machine.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>The REST base URL, ending in "backbone/api/v1/".</summary>
    public string RestBaseUrl { get; set; } = "";

    /// <summary>The WebSocket URL, ending in "game/ws".</summary>
    public string SocketUrl { get; set; } = "";

    /// <summary>The health URL; when not set, the REST base URL followed by "splash/health/".</summary>
    public string? HealthUrl { get; set; }

    /// <summary>Sent as "X-API-KEY" on every POST.</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>The document on the rules of cash transactions.</summary>
    public string TdsDocumentUrl { get; set; } = "";

    /// <summary>How often the socket pings the server.</summary>
    public double SocketPingIntervalSeconds { get; set; } = 2;

    /// <summary>How long a ping may wait for its pong before the socket counts as dead.</summary>
    public double SocketPingTimeoutSeconds { get; set; } = 5;

    public string EffectiveHealthUrl => string.IsNullOrEmpty(HealthUrl) ? RestBaseUrl + Constants.HEALTH_PATH : HealthUrl;

    /// <summary>Whether the backend runs on this machine, where the OS's own network state says nothing about reaching it.</summary>
    public bool IsLoopbackServer => Uri.TryCreate(RestBaseUrl, UriKind.Absolute, out var uri) && uri.IsLoopback;

    /// <summary>Throws with a message naming the setting when a URL is missing, malformed or clear text to another host.</summary>
    public void Validate()
    {
        CheckUrl(nameof(RestBaseUrl), RestBaseUrl, "https", "http");
        if (!RestBaseUrl.EndsWith('/'))
            throw new ArgumentException(nameof(RestBaseUrl) + " must end with '/': " + RestBaseUrl);
        CheckUrl(nameof(SocketUrl), SocketUrl, "wss", "ws");
        CheckUrl(nameof(HealthUrl), EffectiveHealthUrl, "https", "http");
        if (!string.IsNullOrEmpty(TdsDocumentUrl))
            CheckUrl(nameof(TdsDocumentUrl), TdsDocumentUrl, "https", "http");
        if (!(SocketPingIntervalSeconds > 0) || !(SocketPingTimeoutSeconds > 0))
            throw new ArgumentException("socket ping interval and time-out must be positive");
    }

    private static void CheckUrl(string name, string value, string secure, string clear)
    {
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri))
            throw new ArgumentException(name + " is not an absolute URL: '" + value + "'");
        if (uri.Scheme == secure)
            return;
        if (uri.Scheme == clear && uri.IsLoopback)
            return;
        throw new ArgumentException(uri.Scheme == clear
            ? name + " must use " + secure + " for a host other than this machine: " + value
            : name + " must use " + secure + ": " + value);
    }
}
