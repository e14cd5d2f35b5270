/*
 * Takes batches of app events at POST "analytics/events" and hands them to AnalyticsEvents. Store
 * reads the body, checks the batch id and then each event through Refusal, and only afterwards
 * resolves the player and writes. One bad event refuses the whole batch, so no batch is stored in
 * part.
 */
using Kobrin.Protocol.Analytics;
using Kobrin.Server.Auth;
using Kobrin.Server.Http;

namespace Kobrin.Server.Analytics;

/// <summary>
/// The app's analytics events, sent in batches from the first screen on, before and after sign-in. The player
/// of an event is the one the access token names, if any; what the device claims about itself is not taken.
/// </summary>
public static class AnalyticsApi
{
    public const int MaxBatch = 100;
    private const int MaxNameLength = AnalyticsEvent.MaxNameLength;
    private const int MaxValueLength = AnalyticsEvent.MaxValueLength;
    private const int MaxBatchIdLength = 64;

    public static WebApplicationBuilder AddAnalytics(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AnalyticsEvents>();
        return builder;
    }

    public static RouteGroupBuilder MapAnalyticsApi(this RouteGroupBuilder api)
    {
        api.MapGroup("analytics").RequireClientHeaders().MapPost("events", Store).Accepts<AnalyticsEventsRequest>("application/json").Produces<DataEnvelope<AnalyticsReceipt>>();
        return api;
    }

    private static async Task<IResult> Store(HttpContext http, AnalyticsEvents analytics, AccessTokens tokens)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var batchId = body.String("batch_id");
        // The JSON member "type" becomes the event's Value, empty when absent. The fallbacks keep
        // nulls out of ReceivedEvent until body.Error is checked.
        var events = body.Objects("events", MaxBatch).Select(e => new ReceivedEvent(e.String("name") ?? "", e.String("type", required: false) ?? "", e.Long("at"))).ToList();
        // Must come before batchId is dereferenced, as a failed read is reported here and not at
        // the read itself.
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        if (batchId!.Length is 0 or > MaxBatchIdLength || !batchId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return Envelope.Fail(Errors.BadRequest($"Member 'batch_id' must be 1 to {MaxBatchIdLength} letters, digits, '-' or '_'."));
        for (var i = 0; i < events.Count; i++)
        {
            if (Refusal(events[i]) is { } refusal)
                return Envelope.Fail(Errors.BadRequest($"Event {i}: {refusal}"));
        }
        long? userId = null;
        // A missing, expired or refused token does not fail the request; userId stays null and the
        // events are stored without a player.
        if (RequestChecks.BearerToken(http.Request) is { } token && await tokens.AuthenticateAsync(token, http.RequestAborted) is { Error: null } user)
            userId = user.UserId;
        // False means this device already sent this batch id, so a resend still succeeds but
        // reports 0 stored.
        var fresh = await analytics.StoreAsync(RequestChecks.DeviceId(http), userId, batchId, events, http.RequestAborted);
        return Envelope.Reply("analyticsEvents", new AnalyticsReceipt { stored = fresh ? events.Count : 0 });
    }

    /// <summary>
    /// Gives the first broken rule as text, or null for a valid event.
    /// </summary>
    private static string? Refusal(ReceivedEvent e)
    {
        if (e.Name.Length is 0 or > MaxNameLength || e.Name.Any(char.IsControl))
            return $"'name' must be 1 to {MaxNameLength} characters without control characters.";
        if (e.Value.Length > MaxValueLength || e.Value.Any(char.IsControl))
            return $"'type' must be at most {MaxValueLength} characters without control characters.";
        // Only zero and negative times are refused; a time in the future passes and StoreAsync
        // caps it at the arrival time.
        return e.At <= 0 ? "'at' must be a time in Unix milliseconds." : null;
    }
}
