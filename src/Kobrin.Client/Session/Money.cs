using System.Globalization;

namespace Kobrin.Client.Session;

/// <summary>
/// Cash as the client holds it: decimal rupees, read from the server's decimal text in the invariant culture
/// whatever the player's, and written in shortest form ("70.00" shows as "70", "12.50" as "12.5").
/// </summary>
public static class Money
{
    private const NumberStyles Styles = NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;

    /// <summary>Plain decimal text ("12.50", "-3"); a group separator, an exponent or any other culture's comma is refused.</summary>
    public static bool TryParse(string? text, out decimal value) =>
        decimal.TryParse(text?.Trim(), Styles, CultureInfo.InvariantCulture, out value);

    /// <summary>The amount of the text, or none when it is not one.</summary>
    public static decimal ParseOrZero(string? text) => TryParse(text, out var value) ? value : 0;

    // A decimal has at most 28 digits after the point.
    public static string Shortest(decimal value) => value.ToString("0.############################", CultureInfo.InvariantCulture);

    /// <summary>A gain added to a balance, to whole paise (hundredths), halves to even.</summary>
    public static decimal Add(decimal balance, decimal amount)
    {
        try
        {
            return Math.Round(balance + amount, 2, MidpointRounding.ToEven);
        }
        catch (OverflowException)
        {
            return balance;
        }
    }
}
