namespace Kobrin.Server.Compliance.Kyc;

/// <summary>An Aadhaar number as typed: 12 digits once blanks at the ends are trimmed, not starting 0 or 1, Verhoeff-checked.</summary>
public static class AadhaarNumber
{
    public static string? Parse(string? text)
    {
        var digits = text?.Trim() ?? "";
        if (digits.Length != 12 || !digits.All(char.IsAsciiDigit) || digits[0] < '2' || !Verhoeff.IsValid(digits))
            return null;
        return digits;
    }

    /// <summary>Only the last four digits are ever shown.</summary>
    public static string Mask(string lastFour) => "XXXXXXXX" + lastFour;
}
