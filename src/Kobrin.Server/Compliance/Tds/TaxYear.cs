using System.Globalization;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>
/// India's financial years (1 April to 31 March, India time, which has no daylight saving) and their quarters,
/// April–June, July–September, October–December and January–March. A year is named by the calendar year it
/// starts in; on the wire it is "2025-26" and its quarters "042025-062025".
/// </summary>
public static class TaxYear
{
    private static readonly TimeSpan IndiaOffset = new(5, 30, 0);

    public static int Of(long unixMs)
    {
        var local = DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(IndiaOffset);
        return local.Month >= 4 ? local.Year : local.Year - 1;
    }

    /// <summary>The quarter (1 to 4) of the year <see cref="Of"/> that holds the moment.</summary>
    public static int QuarterOf(long unixMs)
    {
        var month = DateTimeOffset.FromUnixTimeMilliseconds(unixMs).ToOffset(IndiaOffset).Month;
        return (month + 8) % 12 / 3 + 1;
    }

    public static long StartMs(int year) => QuarterStartMs(year, 1);

    public static long EndMs(int year) => StartMs(year + 1);

    public static long QuarterStartMs(int year, int quarter) => FirstMonth(year, quarter).ToUnixTimeMilliseconds();

    public static long QuarterEndMs(int year, int quarter) => FirstMonth(year, quarter).AddMonths(3).ToUnixTimeMilliseconds();

    public static string Label(int year) => $"{year}-{(year + 1) % 100:D2}";

    /// <summary>The year of a label such as "2025-26"; null for anything else.</summary>
    public static int? ParseLabel(string? label)
    {
        if (label is not { Length: 7 } || label[4] != '-' || !int.TryParse(label.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            || year < 2000 || year > 2999)
            return null;
        return Label(year) == label ? year : null;
    }

    /// <summary>"042025-062025" for the first quarter of 2025-26.</summary>
    public static string QuarterText(int year, int quarter)
    {
        var first = FirstMonth(year, quarter);
        var last = first.AddMonths(2);
        return $"{first.Month:D2}{first.Year}-{last.Month:D2}{last.Year}";
    }

    /// <summary>The quarter of <paramref name="year"/> that <paramref name="text"/> names exactly; null for anything else.</summary>
    public static int? ParseQuarter(int year, string? text)
    {
        for (var quarter = 1; quarter <= 4; quarter++)
        {
            if (QuarterText(year, quarter) == text)
                return quarter;
        }
        return null;
    }

    private static DateTimeOffset FirstMonth(int year, int quarter) => new DateTimeOffset(year, 4, 1, 0, 0, 0, IndiaOffset).AddMonths(3 * (quarter - 1));
}
