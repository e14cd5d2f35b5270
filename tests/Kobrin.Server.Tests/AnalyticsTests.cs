/*
 * Tests how app events are taken in and reported. Batches are posted to analytics/events with or
 * without a signed-in player, and the operator reads the counts by name over a time range. Batch
 * builds the request body and CountsAsync reads the report, while direct table counts show what
 * was really stored. The tests cover repeated batches, wrong device clocks, ownership of events,
 * and the refusal of malformed or oversized input.
 */
using System.Text.Json;
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests;

public sealed class AnalyticsTests
{
    private static long Now(ServerFixture s) => s.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// The tuple's Value goes out as the JSON member "type".
    /// </summary>
    private static string Batch(string batchId, params (string Name, string Value, long At)[] events) => JsonSerializer.Serialize(new
    {
        batch_id = batchId,
        events = events.Select(e => new { name = e.Name, type = e.Value, at = e.At }),
    });

    /// <summary>
    /// ToDictionary throws on a repeated key, so the report must give one row per event name.
    /// </summary>
    private static async Task<Dictionary<string, long>> CountsAsync(ServerFixture s, long from, long to)
    {
        var data = (await s.AdminAsync(HttpMethod.Get, $"analytics?from={from}&to={to}")).Json;
        Assert.Equal("analytics", data.GetProperty("type").GetString());
        return data.GetProperty("data").GetProperty("events").EnumerateArray()
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("count").GetInt64());
    }

    /// <summary>
    /// All times are set relative to t, the server's time at the start, so each event's place
    /// inside or outside the range is known.
    /// </summary>
    [Fact]
    public async Task Batches_before_and_after_sign_in_are_counted_once_by_name_over_the_range()
    {
        await using var s = await ServerFixture.StartAsync();
        var t = Now(s);
        (await s.PostAsync("analytics/events", Batch("b1", ("fb_splash_load", "", t - 5000), ("fb_login_continue_cta_clk", "", t - 4000)))).AssertType("analyticsEvents");
        var login = await s.SignInAsync();
        // The last event is dated a minute after the server's clock. The batch id makes the resend
        // harmless: the first post stores 3, the same body again stores 0.
        var second = Batch("b2", ("fb_lobby_load", "", t - 1000), ("fb_lobby_load", "", t - 900), ("fb_ErrorCode", "ER10400", t + 60_000));
        Assert.Equal(3, (await s.PostAsync("analytics/events", second, login.access_token)).Json.GetProperty("data").GetProperty("stored").GetInt32());
        // The reply was lost and the app sends the batch again: nothing more is counted.
        Assert.Equal(0, (await s.PostAsync("analytics/events", second, login.access_token)).Json.GetProperty("data").GetProperty("stored").GetInt32());
        // An old event outside the range asked for.
        (await s.PostAsync("analytics/events", Batch("b3", ("fb_lobby_load", "", t - 600_000)))).AssertType("analyticsEvents");

        // The range starts after the event of b3, ten minutes old, and its end at t + 1 takes in
        // events stored at t. That leaves two lobby loads rather than three.
        var counts = await CountsAsync(s, t - 10_000, t + 1);
        Assert.Equal(new Dictionary<string, long>
        {
            ["fb_ErrorCode"] = 1, // the device's clock ran ahead: counted when it arrived
            ["fb_lobby_load"] = 2,
            ["fb_login_continue_cta_clk"] = 1,
            ["fb_splash_load"] = 1,
        }, counts);
        // Had the device's time of t + 60,000 been kept, fb_ErrorCode would show up in this later
        // range.
        Assert.Empty(await CountsAsync(s, t + 1, t + 120_000));

        // The player is the token's, never a claim of the device.
        Assert.Equal(2L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM analytics_events WHERE user_id IS NULL AND occurred_at >= @from", new { from = t - 10_000 }));
        // These are the three events of b2, the only batch sent with a token. b3 was anonymous as
        // well, which is why the count before this one filters by time and finds just the two of
        // b1.
        Assert.Equal(3L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM analytics_events WHERE user_id IS NOT NULL"));
    }

    [Theory]
    [InlineData("""{"events":[{"name":"fb_a","at":5}]}""")]
    [InlineData("""{"batch_id":"b","events":[]}""")]
    [InlineData("""{"batch_id":"b","events":{"name":"fb_a","at":5}}""")]
    [InlineData("""{"batch_id":"b","events":["fb_a"]}""")]
    [InlineData("""{"batch_id":"b c","events":[{"name":"fb_a","at":5}]}""")]
    [InlineData("""{"batch_id":"b","events":[{"name":"fb_a","at":5},{"name":"","at":5}]}""")]
    [InlineData("""{"batch_id":"b","events":[{"name":"fb_a\nfb_b","at":5}]}""")]
    [InlineData("""{"batch_id":"b","events":[{"name":"fb_a","type":7,"at":5}]}""")]
    [InlineData("""{"batch_id":"b","events":[{"name":"fb_a"}]}""")]
    [InlineData("""{"batch_id":"b","events":[{"name":"fb_a","at":-1}]}""")]
    [InlineData("""{"batch_id":"b","events":[{"name":"\ud800","at":5}]}""")]
    [InlineData("not json")]
    public async Task A_malformed_batch_is_refused_whole(string body)
    {
        await using var s = await ServerFixture.StartAsync();
        (await s.PostAsync("analytics/events", body)).AssertError(400, "error", "ER10400");
        Assert.Equal(0L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM analytics_events"));
    }

    /// <summary>
    /// Each batch is at fault in one way only: 101 events, a name of 103 characters, or a wrong API
    /// key. The key error is ER10401 here, not the operator's ER10403.
    /// </summary>
    [Fact]
    public async Task Oversized_and_unsigned_batches_are_refused()
    {
        await using var s = await ServerFixture.StartAsync();
        var tooMany = Enumerable.Range(0, 101).Select(i => ("fb_a", "", 5L)).ToArray();
        (await s.PostAsync("analytics/events", Batch("b", tooMany))).AssertError(400, "error", "ER10400");
        (await s.PostAsync("analytics/events", Batch("b", ("fb_" + new string('a', 100), "", 5)))).AssertError(400, "error", "ER10400");
        (await s.PostAsync("analytics/events", Batch("b", ("fb_a", "", 5)), apiKey: "wrong")).AssertError(401, "error", "ER10401");
        Assert.Equal(0L, await GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM analytics_events"));
    }

    /// <summary>
    /// Missing, empty, negative, fractional and non-numeric ranges are refused; from equal to to
    /// counts as empty. The second call has a proper range, so its 401 can only come from the key.
    /// </summary>
    [Theory]
    [InlineData("analytics?from=10", 400)]
    [InlineData("analytics?from=10&to=10", 400)]
    [InlineData("analytics?from=-5&to=10", 400)]
    [InlineData("analytics?from=1.5&to=10", 400)]
    [InlineData("analytics?from=x&to=10", 400)]
    public async Task The_operator_names_a_proper_range(string path, int status)
    {
        await using var s = await ServerFixture.StartAsync();
        (await s.AdminAsync(HttpMethod.Get, path)).AssertError(status, "error", "ER10400");
        (await s.AdminAsync(HttpMethod.Get, "analytics?from=1&to=2", key: "wrong")).AssertError(401, "error", "ER10403");
    }
}
