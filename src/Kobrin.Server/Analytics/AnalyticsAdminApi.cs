/*
 * Answers GET "analytics" with the number of events per name in a time range. Counts checks both
 * bounds through TryTime, leaves the grouping to AnalyticsEvents and copies its rows into the
 * reply's own type.
 */
using System.Globalization;
using Kobrin.Server.Http;

namespace Kobrin.Server.Analytics;

/// <summary>The operator's view of the analytics events: how often each name occurred in a time range.</summary>
public static class AnalyticsAdminApi
{
    public static RouteGroupBuilder MapAnalyticsAdminApi(this RouteGroupBuilder admin)
    {
        admin.MapGet("analytics", Counts).Produces<DataEnvelope<AnalyticsCounts>>();
        return admin;
    }

    /// <summary>"from" (inclusive) and "to" (exclusive) in Unix milliseconds.</summary>
    private static async Task<IResult> Counts(HttpContext http, AnalyticsEvents analytics)
    {
        var query = http.Request.Query;
        // An empty range is refused as well: from=5 and to=5 fails, while from=5 and to=6 counts
        // the events at 5.
        if (!TryTime(query["from"].ToString(), out var from) || !TryTime(query["to"].ToString(), out var to) || from >= to)
            return Envelope.Fail(Errors.BadRequest("Queries 'from' and 'to' must be Unix milliseconds with from < to."));
        var rows = await analytics.CountsAsync(from, to, http.RequestAborted);
        return Envelope.Reply("analytics", new AnalyticsCounts
        {
            from = from,
            to = to,
            events = rows.Select(r => new EventCount { name = r.Name, count = r.Count }).ToList(),
        });
    }

    /// <summary>
    /// Digits only, so a sign, a space or a missing parameter fails and an accepted value is never
    /// negative.
    /// </summary>
    private static bool TryTime(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
