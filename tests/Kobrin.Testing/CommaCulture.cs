using System.Globalization;

namespace Kobrin.Testing;

/// <summary>
/// Puts the process on a culture that writes 1.234,5 (the machine runs in invariant globalisation, so it is
/// made by hand) until disposed: money must read and write the same whatever the culture of the server.
/// </summary>
public sealed class CommaCulture : IDisposable
{
    private readonly CultureInfo? _default = CultureInfo.DefaultThreadCurrentCulture;
    private readonly CultureInfo _current = CultureInfo.CurrentCulture;

    private CommaCulture()
    {
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NumberGroupSeparator = ".";
        culture.NumberFormat.CurrencyDecimalSeparator = ",";
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>The comma culture when <paramref name="on"/>, otherwise nothing changes.</summary>
    public static IDisposable? Use(bool on) => on ? new CommaCulture() : null;

    public void Dispose()
    {
        CultureInfo.DefaultThreadCurrentCulture = _default;
        CultureInfo.CurrentCulture = _current;
    }
}
