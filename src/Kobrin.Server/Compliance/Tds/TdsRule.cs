namespace Kobrin.Server.Compliance.Tds;

/// <summary>
/// Tax on online-game winnings (section 194BA with Rule 133): on each withdrawal, net winnings
/// NW = A − B − C − E, with A the year's withdrawals including this one, B the year's deposits, C the balance
/// at the start of the year and E the net winnings already taxed this year; TDS is the rate of a positive NW,
/// rounded to the paisa (half away from zero). The year-end sweep is the same rule with the closing balance
/// counted as one more withdrawal. All amounts are paise.
/// </summary>
public static class TdsRule
{
    public static long NetWinnings(YearFigures year, long withdrawing) =>
        year.Withdrawn + withdrawing - year.Deposits - year.Opening - year.Taxed;

    public static long Tax(long netWinnings, decimal ratePercent) =>
        netWinnings <= 0 ? 0 : (long)decimal.Round(netWinnings * ratePercent / 100m, MidpointRounding.AwayFromZero);
}
