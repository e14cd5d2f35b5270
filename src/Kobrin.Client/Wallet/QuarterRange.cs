using System.Globalization;

namespace Kobrin.Client.Wallet;

/// <summary>A quarter as the server names it ("042025-062025", first and last month) read as "Apr 2025 - Jun 2025".</summary>
public static class QuarterRange
{
    public static string Text(string? quarter)
    {
        var pieces = (quarter ?? "").Split('-');
        if (pieces.Length < 2 || pieces[0].Length == 0 || pieces[1].Length == 0) return "";
        return Month(pieces[0]) is { } first && Month(pieces[1]) is { } last ? first + " - " + last : "";
    }

    private static string? Month(string piece) =>
        DateTime.TryParseExact(piece, "MMyyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out var month)
            ? month.ToString("MMM yyy", CultureInfo.InvariantCulture)
            : null;
}
