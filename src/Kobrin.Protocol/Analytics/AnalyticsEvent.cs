namespace Kobrin.Protocol.Analytics;

/// <summary>One analytics event of a batch: its name, the caller's value and when it happened (Unix milliseconds).</summary>
public sealed class AnalyticsEvent
{
    public string? name;
    public string? type;
    public long at;
}
