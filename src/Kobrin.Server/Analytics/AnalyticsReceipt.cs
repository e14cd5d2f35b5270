namespace Kobrin.Server.Analytics;

/// <summary>The reply to a batch: how many of its events were stored now (0 for a batch stored before).</summary>
public sealed class AnalyticsReceipt
{
    public int stored;
}
