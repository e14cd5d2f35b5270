/*
 * Decides whether a client is too old by parsing both versions into number arrays and comparing
 * them from the left.
 */
namespace Kobrin.Server.Splash;

/// <summary>Dotted version texts ("1.4.2") compared number by number.</summary>
public static class ClientVersion
{
    /// <summary>True when <paramref name="version"/> is below <paramref name="minimum"/>; an unreadable version counts as below.</summary>
    public static bool IsBelow(string? version, string minimum)
    {
        // A blank minimum turns the check off, even for an unreadable client version.
        if (string.IsNullOrWhiteSpace(minimum))
            return false;
        var have = Parse(version);
        // An unreadable minimum is a configuration error and throws, whatever the client sent.
        var need = Parse(minimum) ?? throw new InvalidOperationException($"Kobrin:MinClientVersion '{minimum}' is not a dotted version.");
        if (have is null)
            return true;
        // The shorter version is padded with zeros, so "1.4" equals "1.4.0", and "1.9" is below
        // "1.10" because 9 < 10.
        for (var i = 0; i < Math.Max(have.Length, need.Length); i++)
        {
            var a = i < have.Length ? have[i] : 0;
            var b = i < need.Length ? need[i] : 0;
            if (a != b)
                return a < b;
        }
        return false;
    }

    private static long[]? Parse(string? text)
    {
        var parts = text?.Trim().Split('.');
        if (parts is null || parts.Length is 0 or > 6)
            return null;
        var numbers = new long[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // Nine digits at most keep long.Parse from overflowing; "1..2" and "1.4-beta" yield
            // null.
            if (parts[i].Length is 0 or > 9 || !parts[i].All(char.IsAsciiDigit))
                return null;
            numbers[i] = long.Parse(parts[i]);
        }
        return numbers;
    }
}
