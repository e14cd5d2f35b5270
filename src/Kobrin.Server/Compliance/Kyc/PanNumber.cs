namespace Kobrin.Server.Compliance.Kyc;

/// <summary>A PAN as typed: once trimmed and upper-cased, five letters, four digits and a letter.</summary>
public static class PanNumber
{
    public static string? Parse(string? text)
    {
        var pan = text?.Trim().ToUpperInvariant() ?? "";
        if (pan.Length != 10 || !pan[..5].All(char.IsAsciiLetterUpper) || !pan[5..9].All(char.IsAsciiDigit) || !char.IsAsciiLetterUpper(pan[9]))
            return null;
        return pan;
    }

    /// <summary>The PAN as shown to the player and on certificates: the last four characters.</summary>
    public static string Mask(string pan) => "XXXXXX" + pan[^4..];
}
