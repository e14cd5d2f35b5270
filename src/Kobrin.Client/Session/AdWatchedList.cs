using System.Globalization;

namespace Kobrin.Client.Session;

/// <summary>
/// The "Adwatched" store value: template ids joined with "_". Ids are compared whole, never as substrings,
/// so that watching the ad of template 12 does not count for template 1.
/// </summary>
public static class AdWatchedList
{
    private const char Separator = '_';

    public static bool Contains(string? stored, int templateId)
    {
        var id = Text(templateId);
        foreach (var part in Parts(stored))
            if (part == id) return true;
        return false;
    }

    /// <summary>Appends "_" and the id, the form other readers of the key expect.</summary>
    public static string Add(string? stored, int templateId) => (stored ?? "") + Separator + Text(templateId);

    /// <summary>Drops every occurrence of the id, keeping the other ids in their order.</summary>
    public static string Remove(string? stored, int templateId)
    {
        var id = Text(templateId);
        var kept = Parts(stored).Where(p => p != id);
        return string.Concat(kept.Select(p => Separator + p));
    }

    private static IEnumerable<string> Parts(string? stored) =>
        (stored ?? "").Split(Separator, StringSplitOptions.RemoveEmptyEntries);

    private static string Text(int templateId) => templateId.ToString(CultureInfo.InvariantCulture);
}
