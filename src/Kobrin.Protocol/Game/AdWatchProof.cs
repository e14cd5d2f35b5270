using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Kobrin.Protocol.Game;

/// <summary>
/// The ad-watch proof: B + "!" + D, where B is the Base64 of the record's JSON written as a JSON string,
/// and D the Base64 HMAC-SHA256 of B under the ads key. Client and server share this one implementation.
/// </summary>
public static class AdWatchProof
{
    public static string Create(AdWatchRecord record, string adsKey)
    {
        var recordJson = JsonSerializer.Serialize(record, WireJson.Options);
        var asJsonString = "\"" + recordJson.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
        var b = Convert.ToBase64String(Encoding.UTF8.GetBytes(asJsonString));
        return b + "!" + Digest(b, adsKey);
    }

    /// <summary>The record of a proof whose digest is right under the key; null for anything else, including garbage.</summary>
    public static AdWatchRecord? Verify(string? proof, string adsKey)
    {
        if (string.IsNullOrEmpty(proof) || proof.Length > 4096)
            return null;
        var bang = proof.IndexOf('!');
        if (bang <= 0)
            return null;
        var b = proof[..bang];
        byte[] given;
        try
        {
            given = Convert.FromBase64String(proof[(bang + 1)..]);
        }
        catch (FormatException)
        {
            return null;
        }
        var expected = HMACSHA256.HashData(Encoding.UTF8.GetBytes(adsKey), Encoding.UTF8.GetBytes(b));
        if (!CryptographicOperations.FixedTimeEquals(expected, given))
            return null;
        try
        {
            var asJsonString = Encoding.UTF8.GetString(Convert.FromBase64String(b));
            var recordJson = JsonSerializer.Deserialize<string>(asJsonString, WireJson.Options);
            return recordJson is null ? null : JsonSerializer.Deserialize<AdWatchRecord>(recordJson, WireJson.Options);
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            return null;
        }
    }

    private static string Digest(string b, string adsKey) =>
        Convert.ToBase64String(HMACSHA256.HashData(Encoding.UTF8.GetBytes(adsKey), Encoding.UTF8.GetBytes(b)));
}
