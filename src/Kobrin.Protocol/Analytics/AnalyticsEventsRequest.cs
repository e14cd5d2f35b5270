namespace Kobrin.Protocol.Analytics;

/// <summary>
/// Body of POST "analytics/events": a batch of the app's analytics events. The batch id makes a resend of a
/// batch whose reply was lost count once.
/// </summary>
public sealed class AnalyticsEventsRequest
{
    public string? batch_id;
    public List<AnalyticsEvent>? events;
}
