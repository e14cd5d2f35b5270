using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>
/// Download links of certificates: the link itself is the credential, an HMAC over the player, year, quarter,
/// file name and expiry, so it works without the app's headers, for a few minutes, and only as it was issued.
/// </summary>
public sealed class CertificateLinks(ServerKeys keys, IOptions<TdsOptions> options, TimeProvider clock)
{
    /// <summary>The link's path below the API base (and its query), and when it expires.</summary>
    public async Task<(string PathAndQuery, long ExpiresAtMs)> IssueAsync(long userId, int year, int quarter, CancellationToken ct)
    {
        var expires = clock.GetUtcNow().Add(options.Value.LinkLifetime).ToUnixTimeSeconds();
        var path = $"tds/certificate/{userId}/{year}/{quarter}/{FileName(year, quarter)}";
        var signature = await SignAsync(path, expires, ct);
        return ($"{path}?expires={expires}&signature={signature}", expires * 1000);
    }

    /// <summary>True for a link as issued and not yet expired.</summary>
    public async Task<bool> VerifyAsync(long userId, int year, int quarter, string file, string? expiresText, string? signature, CancellationToken ct)
    {
        if (!long.TryParse(expiresText, NumberStyles.None, CultureInfo.InvariantCulture, out var expires) || signature is null
            || expires <= clock.GetUtcNow().ToUnixTimeSeconds())
            return false;
        var expected = await SignAsync($"tds/certificate/{userId}/{year}/{quarter}/{file}", expires, ct);
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(expected), Encoding.ASCII.GetBytes(signature));
    }

    public static string FileName(int year, int quarter) => $"TDS_Certificate_{TaxYear.Label(year)}_Q{quarter}.pdf";

    private async Task<string> SignAsync(string path, long expires, CancellationToken ct)
    {
        var key = await keys.GetAsync("tds-certificate-links", options.Value.LinkKey, ct);
        var mac = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes($"GET\n{path}\n{expires}"));
        return Convert.ToBase64String(mac).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
