using System.Globalization;

namespace Kobrin.Server.Wallet;

/// <summary>Cash is stored as whole paise and shown as rupees with two decimals, whatever the culture.</summary>
public static class Money
{
    public static decimal Rupees(long paise) => paise / 100m;

    public static string Text(long paise) => Rupees(paise).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Rupees to paise, rounded half to even (settings may carry more decimals than a paisa).</summary>
    public static long Paise(decimal rupees) => (long)decimal.Round(rupees * 100m, MidpointRounding.ToEven);
}
