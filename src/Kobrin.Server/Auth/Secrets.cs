using System.Security.Cryptography;
using System.Text;

namespace Kobrin.Server.Auth;

/// <summary>Random credentials and the hashes under which they are stored.</summary>
internal static class Secrets
{
    /// <summary>256 random bits, URL-safe Base64 without padding.</summary>
    public static string NewToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>Tokens are high-entropy, so a plain SHA-256 is enough to make a stolen table useless.</summary>
    public static string HashToken(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public static string NewOtp(int digits) =>
        RandomNumberGenerator.GetInt32(0, (int)Math.Pow(10, digits)).ToString("D" + digits, System.Globalization.CultureInfo.InvariantCulture);
}
