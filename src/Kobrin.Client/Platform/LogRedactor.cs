using System.Text.RegularExpressions;

namespace Kobrin.Client.Platform;

/// <summary>
/// Takes secrets out of diagnostic text before it is written: the values of credential, identity and contact members of
/// JSON (also inside JSON that is itself a string), the "Authorization" header, and every value registered as secret.
/// </summary>
public sealed partial class LogRedactor
{
    public const string Mask = "***";

    private readonly object gate = new();
    private string[] secrets = [];

    /// <summary>Values shorter than this are too likely to occur by chance in other text (an OTP is redacted by its key instead).</summary>
    private const int MinSecretLength = 8;

    // A value is a JSON string, an escaped JSON string (JSON inside a string), or a bare number or literal.
    [GeneratedRegex(
        """(\\?")(access_token|refresh_token|Authorization|otp|aadhaar_number|pan_number|bank_account_number|vpa|firebase_registration_key|regKey|PN_Token|mobile|unmasked_mobile)(\\?"\s*:\s*)(?:"(?:[^"\\]|\\.)*"|\\"(?:(?!\\")[^"])*\\"|[^\s,}\]"\\]+)""",
        RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();

    [GeneratedRegex("""(?<![\w"])(Authorization)(\s*[:=]\s*)(?!\\?")[^\s,;]+""", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase)]
    private static partial Regex AuthorizationHeader();

    /// <summary>Remembers a token or key so that it is masked wherever it turns up.</summary>
    public void RegisterSecret(string? value)
    {
        if (string.IsNullOrEmpty(value) || value.Length < MinSecretLength)
            return;
        lock (gate)
        {
            if (Array.IndexOf(secrets, value) < 0)
                secrets = [.. secrets, value];
        }
    }

    public string Redact(string text)
    {
        var result = SecretMember().Replace(text, m => m.Groups[1].Value + m.Groups[2].Value + m.Groups[3].Value + m.Groups[1].Value + Mask + m.Groups[1].Value);
        result = AuthorizationHeader().Replace(result, m => m.Groups[1].Value + m.Groups[2].Value + Mask);
        foreach (var secret in Volatile.Read(ref secrets))
            result = result.Replace(secret, Mask, StringComparison.Ordinal);
        return result;
    }
}
