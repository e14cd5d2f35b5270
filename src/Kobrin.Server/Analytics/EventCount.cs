namespace Kobrin.Server.Analytics;

/// <summary>An event name with how often it occurred, as the operator API shows it.</summary>
public sealed class EventCount
{
    public string? name;
    public long count;
}
