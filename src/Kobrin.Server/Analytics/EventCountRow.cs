namespace Kobrin.Server.Analytics;

/// <summary>A stored event name with the number of its rows in a range.</summary>
public sealed class EventCountRow
{
    public string Name { get; init; } = "";
    public long Count { get; init; }
}
