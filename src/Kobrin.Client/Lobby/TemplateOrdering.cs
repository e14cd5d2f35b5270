using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>Puts the lobby's tournaments into card order.</summary>
public static class TemplateOrdering
{
    /// <summary>
    /// Live, then locked, then upcoming, each in server order, then sorted by "sorting_preference";
    /// the sort is stable so equal preferences keep that order. Missing lists and null entries are skipped.
    /// </summary>
    public static List<Tournament> Order(
        IEnumerable<Tournament?>? live, IEnumerable<Tournament?>? locked, IEnumerable<Tournament?>? upcoming)
    {
        var all = (live ?? []).Concat(locked ?? []).Concat(upcoming ?? []).OfType<Tournament>();
        return all.OrderBy(t => t.sorting_preference).ToList();
    }
}
