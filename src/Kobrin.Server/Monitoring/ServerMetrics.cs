using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Kobrin.Server.Monitoring;

/// <summary>
/// The server's own figures, beside ASP.NET Core's request and connection meters; "/metrics" shows them in
/// Prometheus text. One meter for the process: servers started side by side in one process (tests) add up.
/// What is open now is counted here and read when scraped, so a scrape shows the whole figure whenever its
/// reader began to listen.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Kobrin.Server";

    private static readonly Meter Meter = new(MeterName);
    private static long _sockets;
    private static long _runningGames;

    private static readonly Counter<long> Selections = Meter.CreateCounter<long>(
        "kobrin.game.selections.confirmed", "{selection}", "Dice selections and skips stored and confirmed");

    private static readonly Histogram<int> CommitSize = Meter.CreateHistogram(
        "kobrin.game.group_commit.size", "{write}", "Game writes committed together in one transaction",
        advice: new InstrumentAdvice<int> { HistogramBucketBoundaries = [1, 2, 5, 10, 20, 50, 100, 200, 500, 1000] });

    private static readonly Histogram<double> CommitDuration = Meter.CreateHistogram(
        "kobrin.game.group_commit.duration", "s", "Time from a group commit's start until it is durable",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });

    private static readonly Counter<long> LedgerOperations = Meter.CreateCounter<long>(
        "kobrin.ledger.operations", "{operation}", "Changes asked of the wallet ledger, by reason, currency and outcome");

    private static readonly Counter<long> Errors = Meter.CreateCounter<long>(
        "kobrin.errors", "{error}", "Refusals answered to clients over REST and the game socket, by code");

    static ServerMetrics()
    {
        Meter.CreateObservableUpDownCounter("kobrin.game.sockets", () => Interlocked.Read(ref _sockets),
            "{socket}", "Game sockets open on this instance");
        Meter.CreateObservableUpDownCounter("kobrin.games.running", () => Interlocked.Read(ref _runningGames),
            "{game}", "Games a player's socket is playing on this instance");
    }

    public static void SocketOpened() => Interlocked.Increment(ref _sockets);

    public static void SocketClosed() => Interlocked.Decrement(ref _sockets);

    public static void GameAttached() => Interlocked.Increment(ref _runningGames);

    public static void GameDetached() => Interlocked.Decrement(ref _runningGames);

    public static void SelectionsConfirmed(int count) => Selections.Add(count);

    public static void GroupCommitted(int writes, TimeSpan took)
    {
        CommitSize.Record(writes);
        CommitDuration.Record(took.TotalSeconds);
    }

    public static void LedgerOperation(string reason, string currency, string outcome) =>
        LedgerOperations.Add(1, new TagList { { "reason", reason }, { "currency", currency }, { "outcome", outcome } });

    public static void Error(string? code) => Errors.Add(1, new KeyValuePair<string, object?>("code", code ?? ""));
}
