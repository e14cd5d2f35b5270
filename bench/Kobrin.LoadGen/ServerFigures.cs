/*
 * Downloads the metrics page as text and adds up four figures from it, so that a snapshot taken
 * before a run and one taken after it give the work done in between.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kobrin.LoadGen;

/// <summary>The game figures of the server under load, read from its "/metrics" as a scraper would.</summary>
public sealed partial record ServerFigures(double Selections, double Commits, double CommittedWrites, double CommitSeconds)
{
    public static async Task<ServerFigures> ScrapeAsync(ITarget server)
    {
        using var http = new HttpClient();
        var text = await http.GetStringAsync(new Uri(server.BaseUrl, "/metrics"));
        // Adds one metric over its label sets: samples of 3 and 4 give 7, and a metric absent from
        // the page gives 0.
        double Sum(string metric) => Sample().Matches(text).Where(m => m.Groups[1].Value == metric)
            .Sum(m => double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        return new ServerFigures(Sum("kobrin_game_selections_confirmed_total"), Sum("kobrin_game_group_commit_size_count"),
            Sum("kobrin_game_group_commit_size_sum"), Sum("kobrin_game_group_commit_duration_seconds_sum"));
    }

    /// <summary>What moved between two scrapes.</summary>
    public string Since(ServerFigures before)
    {
        var commits = Commits - before.Commits;
        // With 10 commits, 50 writes and 0.02 s between the scrapes, this gives 5.0 writes and
        // 2.00 ms.
        var (writes, ms) = ((CommittedWrites - before.CommittedWrites) / commits, (CommitSeconds - before.CommitSeconds) / commits * 1000);
        return FormattableString.Invariant(
            $"/metrics: +{Selections - before.Selections:F0} selections confirmed in +{commits:F0} group commits, {writes:F1} writes and {ms:F2} ms each on average");
    }

    /// <summary>
    /// Lines starting with # do not match, and labels are skipped.
    /// </summary>
    [GeneratedRegex(@"^([a-z_]+)(?:\{[^}]*\})? (\S+)$", RegexOptions.Multiline)]
    private static partial Regex Sample();
}
