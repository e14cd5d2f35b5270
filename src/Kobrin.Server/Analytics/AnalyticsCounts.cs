namespace Kobrin.Server.Analytics;

/// <summary>The operator's analytics reply: the range asked for (Unix milliseconds) and each event name's count in it.</summary>
public sealed class AnalyticsCounts
{
    public long from;
    public long to;
    public List<EventCount> events = [];
}
