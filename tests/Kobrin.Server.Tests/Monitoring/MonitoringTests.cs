using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kobrin.Server.Storage;
using Kobrin.Server.Tests.Games;

namespace Kobrin.Server.Tests.Monitoring;

/// <summary>"/metrics", "/health/live" and "/health/ready" on the real server, asked as a load balancer or a scraper does: no headers.</summary>
public sealed partial class MonitoringTests
{
    [Fact]
    public async Task Health_and_metrics_answer_without_client_headers_or_keys()
    {
        await using var s = await ServerFixture.StartAsync();
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.GetBareAsync("health/live"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.GetBareAsync("health/ready"));
        var (status, metrics) = await s.GetBareAsync("metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        // Requests by route are ASP.NET Core's own meter; the instance tests read them, one server to a process.
        Assert.StartsWith("# TYPE target_info gauge", metrics);
    }

    [Theory]
    [InlineData("DELETE FROM schema_migrations WHERE version = (SELECT MAX(version) FROM schema_migrations)")]
    [InlineData("DROP TABLE schema_migrations")]
    public async Task Ready_fails_while_a_migration_is_missing_or_the_database_cannot_tell_while_live_still_answers(string damage)
    {
        await using var s = await ServerFixture.StartAsync();
        await GameTable.ScalarAsync<int>(s, damage);
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await s.GetBareAsync("health/ready"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await s.GetBareAsync("health/live"));
    }

    /// <summary>The server's own figures, which servers side by side in this process add up: each is read as a rise.</summary>
    [Fact]
    public async Task The_game_figures_move_as_a_game_is_played()
    {
        await using var s = await ServerFixture.StartAsync();
        var token = (await s.SignInAsync()).access_token!;
        var before = await ScrapeAsync(s);
        await using (var client = await GameClient.ConnectAsync(s.Server.SocketUrl, token, await GameTable.OpenTournamentAsync(s, 1)))
        {
            var game = (await client.InitAsync(templateId: 1)).data!.game!;
            foreach (var d in game.dice_dep!.Take(3))
                Assert.NotNull((await client.SelectAsync(d.index, d.number)).data);
            // A used index again: refused with its code.
            Assert.NotNull((await client.SelectAsync(game.dice_dep![0].index, game.dice_dep[0].number, syncTime: 99)).error);
            var playing = await ScrapeAsync(s);
            Assert.True(playing.Sum("kobrin_game_sockets") >= 1);
            Assert.True(playing.Sum("kobrin_games_running") >= 1);
        }
        await s.GetAsync("user/profile");
        var after = await ScrapeAsync(s);

        Assert.True(after.Sum("kobrin_game_selections_confirmed_total") - before.Sum("kobrin_game_selections_confirmed_total") >= 3);
        Assert.True(after.Sum("kobrin_game_group_commit_size_count") - before.Sum("kobrin_game_group_commit_size_count") >= 3);
        Assert.True(after.Sum("kobrin_game_group_commit_duration_seconds_count") > before.Sum("kobrin_game_group_commit_duration_seconds_count"));
        Assert.True(after.Sum("kobrin_errors_total", "code=\"ER33011\"") > before.Sum("kobrin_errors_total", "code=\"ER33011\""));
        Assert.True(after.Sum("kobrin_errors_total", "code=\"ER00001\"") > before.Sum("kobrin_errors_total", "code=\"ER00001\""));
        // The welcome gems of the sign-in went through the ledger.
        Assert.True(after.Sum("kobrin_ledger_operations_total") >= 1);
    }

    private static async Task<Scrape> ScrapeAsync(ServerFixture s)
    {
        var (status, text) = await s.GetBareAsync("metrics");
        Assert.Equal(HttpStatusCode.OK, status);
        return new Scrape(text);
    }

    /// <summary>One Prometheus text page: the sum of a metric's samples, of those whose labels hold a given pair.</summary>
    private sealed partial record Scrape(string Text)
    {
        public double Sum(string metric, string? label = null) => Sample().Matches(Text)
            .Where(m => m.Groups["name"].Value == metric && (label is null || m.Groups["labels"].Value.Contains(label, StringComparison.Ordinal)))
            .Sum(m => double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture));

        [GeneratedRegex(@"^(?<name>[a-zA-Z_:][a-zA-Z0-9_:]*)(?<labels>\{[^}]*\})? (?<value>\S+)", RegexOptions.Multiline)]
        private static partial Regex Sample();
    }
}
