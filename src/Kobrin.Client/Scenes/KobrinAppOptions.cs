using Kobrin.Client.Platform;
using Kobrin.Client.Presentation;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;

namespace Kobrin.Client.Scenes;

/// <summary>What the host program decides about the app: where the server is, where files go, how to leave.</summary>
public sealed class KobrinAppOptions
{
    public required ServerSettings Server { get; init; }

    /// <summary>Folder of the local store and the analytics file; none keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>The development SMS outbox of a server on this machine; the SMS retriever is off without one.</summary>
    public string? SmsOutboxPath { get; init; }

    /// <summary>Where the force-update button sends the player: our download page.</summary>
    public string DownloadPageUrl { get; init; } = "";

    /// <summary>When set, the device check fails with this reason.</summary>
    public string? DeviceRefusal { get; init; }

    /// <summary>The ad provider's settings; its test mode is off unless asked for.</summary>
    public AdsSettings Ads { get; init; } = new();

    /// <summary>The mailbox that receives the photos of identity documents that could not be verified automatically.</summary>
    public string KycMailbox { get; init; } = "";

    public IUrlOpener UrlOpener { get; init; } = new XdgUrlOpener();

    /// <summary>Where downloaded certificates go; none means the player's own download folder.</summary>
    public string? DownloadDir { get; init; }

    /// <summary>Ends the program; the app asks for it after a failed device check and from the server-message popup.</summary>
    public Action Quit { get; init; } = static () => { };

    /// <summary>The session record; a fresh one unless a test brings its own.</summary>
    public GameData? Data { get; init; }

    public HttpClient? Http { get; init; }

    public DeviceInfo? Device { get; init; }
}
