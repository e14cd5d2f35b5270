/*
 * Tests the operator's HTTP interface for tournaments: the key check, creating, reading and
 * concluding a tournament, and the refusal of bad windows. A test starts its own server through
 * ServerFixture, builds time windows from that server's clock and calls the routes with
 * AdminAsync. Tests of refused input also count the rows in the tournaments table, as an error
 * reply alone wouldn't show that nothing was stored.
 */
using System.Text.Json;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Server.Tests;

public sealed class AdminApiTests
{
    /// <summary>
    /// Builds the request body; the times are Unix milliseconds and go out as JSON numbers.
    /// </summary>
    private static string Window(long templateId, long startsAt, long endsAt, long resultOutAt) =>
        JsonSerializer.Serialize(new { template_id = templateId, starts_at = startsAt, ends_at = endsAt, result_out_at = resultOutAt });

    /// <summary>
    /// Reads the server's own clock, which tests can advance, so windows stay in step with it.
    /// </summary>
    private static long Now(ServerFixture s) => s.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Tournament 1 doesn't exist, yet the read answers ER10403 and not ER10404: the key is checked
    /// before the lookup.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("wrong-key")]
    [InlineData("ZGV2LWFkbWluLWtleQ==")]
    public async Task Operator_calls_without_the_right_key_are_refused_and_change_nothing(string key)
    {
        await using var s = await ServerFixture.StartAsync();
        var now = Now(s);
        (await s.AdminAsync(HttpMethod.Post, "tournaments", Window(1, now, now + 60_000, now + 60_000), key)).AssertError(401, "error", "ER10403");
        (await s.AdminAsync(HttpMethod.Get, "tournaments/1", key: key)).AssertError(401, "error", "ER10403");
        Assert.Equal(0L, await Games.GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM tournaments"));
    }

    /// <summary>
    /// A blank AdminKey turns the routes off with a plain 404. The second call sends an empty key,
    /// which must not count as a match for the blank setting.
    /// </summary>
    [Fact]
    public async Task With_no_key_set_the_operator_api_is_not_there()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:AdminKey"] = "" });
        var now = Now(s);
        Assert.Equal(404, (await s.AdminAsync(HttpMethod.Post, "tournaments", Window(1, now, now + 60_000, now + 60_000))).Status);
        Assert.Equal(404, (await s.AdminAsync(HttpMethod.Get, "tournaments/1", key: "")).Status);
    }

    /// <summary>
    /// The status follows the clock with no further call: the window opens after 60 seconds, so at
    /// 61 it is LIVE. A second window for template 5 that lies inside the first is then refused. An
    /// unknown id answers HTTP 400 with ER10404, unlike the 404 seen when the interface is off.
    /// </summary>
    [Fact]
    public async Task An_operator_creates_a_tournament_and_reads_its_state()
    {
        await using var s = await ServerFixture.StartAsync();
        var now = Now(s);
        var created = (await s.AdminAsync(HttpMethod.Post, "tournaments", Window(5, now + 60_000, now + 120_000, now + 180_000))).Json;
        Assert.Equal("tournament", created.GetProperty("type").GetString());
        var id = created.GetProperty("data").GetProperty("tournament_id").GetInt64();

        var summary = (await s.AdminAsync(HttpMethod.Get, $"tournaments/{id}")).Json.GetProperty("data");
        Assert.Equal(("UPCOMING", 0, 5L, now + 180_000), (summary.GetProperty("status").GetString(), summary.GetProperty("entry_count").GetInt32(),
            summary.GetProperty("template_id").GetInt64(), summary.GetProperty("result_out_at").GetInt64()));
        s.Clock.Advance(TimeSpan.FromSeconds(61));
        Assert.Equal("LIVE", (await s.AdminAsync(HttpMethod.Get, $"tournaments/{id}")).Json.GetProperty("data").GetProperty("status").GetString());

        (await s.AdminAsync(HttpMethod.Post, "tournaments", Window(5, now + 60_000, now + 90_000, now + 90_000))).AssertError(400, "error", "ER10400");
        (await s.AdminAsync(HttpMethod.Get, "tournaments/999999")).AssertError(400, "error", "ER10404");
    }

    /// <summary>
    /// An operator's tournament takes the place of the recurring one while it is live, and
    /// concluding it brings the recurring one back.
    /// </summary>
    [Fact]
    public async Task A_live_operator_tournament_is_the_one_the_lobby_offers_for_its_template()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = (await s.SignInAsync()).access_token;
        // Single throws if the lobby lists two live tournaments for template 1, so the replacement
        // has to be complete.
        async Task<int> LobbyRushAsync() =>
            (await s.GetAsync("ludo/lobby", token)).As<LobbyResponse>("ludoLobby").data!.live_tournaments!.Single(t => t.tournament_template_id == 1).tournament_id;
        var recurring = await LobbyRushAsync();
        var now = Now(s);
        // The window began a second ago, so the tournament is live at once without moving the
        // clock.
        var id = (await s.AdminAsync(HttpMethod.Post, "tournaments", Window(1, now - 1_000, now + 600_000, now + 660_000)))
            .Json.GetProperty("data").GetProperty("tournament_id").GetInt32();

        Assert.Equal(id, await LobbyRushAsync());
        (await s.AdminAsync(HttpMethod.Post, $"tournaments/{id}/conclude")).AssertType("tournament");
        Assert.Equal(recurring, await LobbyRushAsync());
    }

    /// <summary>
    /// The rows break one rule each: end before start, result before end, a zero start, a string, a
    /// fraction, a missing start. The row for template 77 has a well-formed window, so its ER10404
    /// is about the template.
    /// </summary>
    [Theory]
    [InlineData("""{"template_id":1,"starts_at":10,"ends_at":5,"result_out_at":20}""", "ER10400")]
    [InlineData("""{"template_id":1,"starts_at":10,"ends_at":20,"result_out_at":15}""", "ER10400")]
    [InlineData("""{"template_id":1,"starts_at":0,"ends_at":20,"result_out_at":20}""", "ER10400")]
    [InlineData("""{"template_id":1,"starts_at":"10","ends_at":20,"result_out_at":20}""", "ER10400")]
    [InlineData("""{"template_id":1,"starts_at":10.5,"ends_at":20,"result_out_at":20}""", "ER10400")]
    [InlineData("""{"template_id":1,"ends_at":20,"result_out_at":20}""", "ER10400")]
    [InlineData("""{"template_id":77,"starts_at":10,"ends_at":20,"result_out_at":20}""", "ER10404")]
    [InlineData("not json", "ER10400")]
    public async Task Bad_tournament_windows_are_refused(string body, string code)
    {
        await using var s = await ServerFixture.StartAsync();
        (await s.AdminAsync(HttpMethod.Post, "tournaments", body)).AssertError(400, "error", code);
        Assert.Equal(0L, await Games.GameTable.ScalarAsync<long>(s, "SELECT COUNT(*) FROM tournaments"));
    }
}
