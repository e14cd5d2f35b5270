namespace Kobrin.Protocol.Analytics;

/// <summary>One analytics event of a batch: its name, the caller's value and when it happened (Unix milliseconds).</summary>
public sealed class AnalyticsEvent
{
    public const int MaxNameLength = 100;
    public const int MaxValueLength = 256;

    public string? name;
    public string? type;
    public long at;
}
