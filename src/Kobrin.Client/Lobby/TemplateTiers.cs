namespace Kobrin.Client.Lobby;

/// <summary>Header texts decide the tier; "GEMS" wins over "SUPER" because a gems header may mention super cash.</summary>
public static class TemplateTiers
{
    public const string GemsMark = "GEMS";
    public const string SuperMark = "SUPER";
    public const string BigMark = "BIG";
    public const string BigCashMark = "BIG CASH";

    public static TemplateTier Of(string? header)
    {
        var text = header ?? "";
        if (text.Contains(GemsMark, StringComparison.Ordinal)) return TemplateTier.Gems;
        if (text.Contains(SuperMark, StringComparison.Ordinal)) return TemplateTier.SuperCash;
        return TemplateTier.BigCash;
    }

    /// <summary>The analytics word of a header: "gemsfactory", "supercash", "bigcash" or empty for none of them.</summary>
    public static string TrackingWord(string? header)
    {
        var text = header ?? "";
        if (text.Contains(GemsMark, StringComparison.Ordinal)) return "gemsfactory";
        if (text.Contains(SuperMark, StringComparison.Ordinal)) return "supercash";
        if (text.Contains(BigMark, StringComparison.Ordinal)) return "bigcash";
        return "";
    }
}
