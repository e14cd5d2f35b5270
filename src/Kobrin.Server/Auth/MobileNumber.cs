namespace Kobrin.Server.Auth;

/// <summary>Indian mobile numbers: ten digits, the first 6 to 9, as typed without the +91 prefix.</summary>
public static class MobileNumber
{
    public static string? Normalise(string? typed)
    {
        var number = typed?.Trim();
        if (number is null || number.Length != 10 || !number.All(char.IsAsciiDigit) || number[0] < '6')
            return null;
        return number;
    }

    /// <summary>What the profile shows: all but the last four digits hidden.</summary>
    public static string Mask(string number) => new string('X', number.Length - 4) + number[^4..];
}
