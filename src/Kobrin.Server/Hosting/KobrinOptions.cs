namespace Kobrin.Server.Hosting;

/// <summary>Top-level settings of the server, section "Kobrin".</summary>
public sealed class KobrinOptions
{
    public const string Section = "Kobrin";

    /// <summary>Folder of the SQLite file and the development SMS outbox.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>The key every POST must carry in "X-API-KEY".</summary>
    public string ApiKey { get; set; } = "";

    /// <summary>The key operators send in "X-ADMIN-KEY"; while it is empty the operator API answers 404 to everything.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>Key of the ad-watch proof, handed to clients in the splash configuration.</summary>
    public string AdsKey { get; set; } = "";

    /// <summary>Clients below this version are told to update; empty lets every version in.</summary>
    public string MinClientVersion { get; set; } = "";

    public string LatestAppVersion { get; set; } = "";

    /// <summary>Proxies (addresses or networks) whose X-Forwarded-For names the client; see <see cref="Http.ClientAddresses"/>.</summary>
    public string[] TrustedProxies { get; set; } = [];
}
