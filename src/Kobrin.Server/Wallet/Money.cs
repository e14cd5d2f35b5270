using System.Globalization;
using System.Text.RegularExpressions;

namespace Kobrin.Server.Wallet;

/// <summary>Cash is stored as whole paise and shown as rupees with two decimals, whatever the culture.</summary>
public static partial class Money
{
    public static decimal Rupees(long paise) => paise / 100m;

    public static string Text(long paise) => Rupees(paise).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Rupees to paise, rounded half to even (settings may carry more decimals than a paisa).</summary>
    public static long Paise(decimal rupees) => (long)decimal.Round(rupees * 100m, MidpointRounding.ToEven);

    /// <summary>
    /// Rupees as a request carries them: digits with at most two decimals after a point and nothing else (no
    /// sign, blank, exponent or thousands separator), more than zero; null otherwise.
    /// </summary>
    public static long? ParsePaise(string? text)
    {
        if (text is null || !AmountPattern().IsMatch(text))
            return null;
        var paise = Paise(decimal.Parse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture));
        return paise > 0 ? paise : null;
    }

    [GeneratedRegex(@"^[0-9]{1,9}(\.[0-9]{1,2})?\z")]
    private static partial Regex AmountPattern();
}
