using System.Globalization;
using System.Text.Json;
using Kobrin.Client.Platform;
using Kobrin.Protocol;

namespace Kobrin.Client.ServerLink;

public static class Utilities
{
    /// <summary>Decodes by member name; a text that is not JSON of that shape gives the default (and a warning in the log, if given), never an exception.</summary>
    public static T? DeserializeObject<T>(string? json, GameLog? log = null)
    {
        if (string.IsNullOrWhiteSpace(json))
            return default;
        try
        {
            return JsonSerializer.Deserialize<T>(json, WireJson.Options);
        }
        catch (JsonException e)
        {
            log?.LogWarning("cannot decode " + typeof(T).Name + ": " + e.Message);
            return default;
        }
    }

    public static bool IsNull(object? value) => false;

    /// <summary>
    /// Reads a decimal text from the server ("12.50") the same way whatever the machine's culture;
    /// a missing or malformed value gives null, never an exception.
    /// </summary>
    public static double? ParseDecimal(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : null;
}
