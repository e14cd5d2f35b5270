namespace Kobrin.Client.Wallet;

/// <summary>
/// The identity numbers as they are sent: what the player typed, without the blanks a number is often written
/// with, so that a number copied with spaces or typed in lower case reaches the server in its one true form.
/// </summary>
public static class KycNumbers
{
    public const int AadhaarLength = 12;
    public const int OtpLength = 6;
    public const int PanLength = 10;

    /// <summary>The twelve digits of an Aadhaar typed with or without blanks ("2341 2341 2346"); none for anything else.</summary>
    public static string? Aadhaar(string? typed)
    {
        if (typed is null) return null;
        Span<char> digits = stackalloc char[AadhaarLength];
        var n = 0;
        foreach (var c in typed)
        {
            if (c == ' ' || char.IsWhiteSpace(c)) continue;
            if (!char.IsAsciiDigit(c) || n == AadhaarLength) return null;
            digits[n++] = c;
        }
        return n == AadhaarLength ? new string(digits) : null;
    }

    /// <summary>The PAN trimmed and in capitals, as printed on the card; its shape is the server's to judge.</summary>
    public static string Pan(string? typed) => (typed ?? "").Trim().ToUpperInvariant();

    public static string Otp(string? typed) => (typed ?? "").Trim();
}
