using System.Globalization;

namespace Kobrin.Server.Http;

/// <summary>Times on the wire: ISO 8601 in UTC to the second.</summary>
public static class WireTime
{
    public static string Iso(long unixMs) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    /// <summary>Empty for a time that has not come yet.</summary>
    public static string Iso(long? unixMs) => unixMs is { } ms ? Iso(ms) : "";
}
