using Dapper;
using Kobrin.Server.Hosting;
using Kobrin.Server.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Kobrin.LoadGen;

/// <summary>
/// Plays N concurrent bot games against the real game server on loopback (SQLite, durable commits; with
/// --postgres then also on a PostgreSQL cluster of its own, as durable) and, in the same run, measures a bare
/// WebSocket echo the same way. Two phases each: bots at a player's pace (latency under a steady load) and
/// bots sending as fast as answers come (throughput).
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = LoadOptions.Parse(args);
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), 64);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(options.TimeoutSeconds));

        var runs = new List<(string Name, Latencies Paced, Latencies Flat)>();
        var sqlite = await RunGamesAsync(options, timeout, new Dictionary<string, string?>());
        runs.Add(("game selections, SQLite    ", sqlite.Paced, sqlite.Flat));
        if (options.Postgres)
        {
            await using var cluster = await PostgresCluster.StartAsync();
            var postgres = await RunGamesAsync(options, timeout, new Dictionary<string, string?>
            {
                ["Kobrin:Database:Provider"] = "postgres",
                ["Kobrin:Database:ConnectionString"] = cluster.ConnectionString,
                // Instances on one database share the key of the OTP hashes; this cluster lives for one run.
                ["Kobrin:Auth:OtpKey"] = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
            });
            runs.Add(("game selections, PostgreSQL", postgres.Paced, postgres.Flat));
        }
        var (echoApp, echoUrl) = await EchoServer.StartAsync();
        var (echoPaced, echoFlat) = await RunAsync(options, timeout, i =>
            (gate, paced, flat) => new EchoBot(echoUrl, i, options).RunAsync(gate, paced, flat, timeout.Token));
        await echoApp.StopAsync();
        runs.Add(("echo messages              ", echoPaced, echoFlat));

        Console.WriteLine($"games: {options.Games}, at a pace of one selection per ~{options.PaceMs} ms per game:");
        foreach (var run in runs)
            Console.WriteLine("  " + run.Paced.Describe(run.Name));
        Console.WriteLine("as fast as answers come:");
        foreach (var run in runs)
            Console.WriteLine("  " + run.Flat.Describe(run.Name));
        foreach (var run in runs.SkipLast(1))
            Console.WriteLine(FormattableString.Invariant($"{run.Name.Trim()}: selections/s ÷ echo messages/s = {run.Flat.Rate / echoFlat.Rate:F2}"));
        Console.WriteLine(FormattableString.Invariant($"load average at the end: {LoadAverage()}"));
        return 0;
    }

    /// <summary>Plays the games against a fresh server with <paramref name="settings"/> and reports what it stored.</summary>
    private static async Task<(Latencies Paced, Latencies Flat)> RunGamesAsync(
        LoadOptions options, CancellationTokenSource timeout, IDictionary<string, string?> settings)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kobrin-loadgen-" + Guid.NewGuid().ToString("N"));
        var serverOptions = new KobrinServerOptions { DataDir = dataDir };
        // The train is dealt as fast as the strip scrolls; bots that select as fast as answers come need a fast strip.
        serverOptions.Settings["Kobrin:Games:DiceSpeed"] = "1000000";
        // Every player signs in from this one loopback address.
        serverOptions.Settings["Kobrin:Auth:OtpMaxPerSourcePerHour"] = (2 * options.Games).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Every bot connects from loopback at once, before it has signed its socket in.
        serverOptions.Settings["Kobrin:Games:MaxUnauthenticatedSocketsPerSource"] = options.Games.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (key, value) in settings)
            serverOptions.Settings[key] = value;
        var server = await KobrinServer.StartAsync(serverOptions);
        try
        {
            Console.WriteLine($"{server.Services.GetRequiredService<Database>().Provider}: signing in {options.Games} players ...");
            var tokens = await Players.SignInAsync(server, options.Games);
            var tournament = await OpenTournamentAsync(server, options);
            var before = await ServerFigures.ScrapeAsync(server);
            var result = await RunAsync(options, timeout, i =>
                (gate, paced, flat) => new GameBot(server.SocketUrl, tokens[i], tournament, options).RunAsync(gate, paced, flat, timeout.Token));
            Console.WriteLine("  " + (await ServerFigures.ScrapeAsync(server)).Since(before));
            Console.WriteLine($"  selections stored: {await CountAsync(server, "SELECT COUNT(*) FROM game_selections")}");
            return result;
        }
        finally
        {
            await server.DisposeAsync();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static async Task<(Latencies Paced, Latencies Flat)> RunAsync(
        LoadOptions options, CancellationTokenSource stop, Func<int, Func<PhaseGate, Latencies, Latencies, Task>> bot)
    {
        var paced = new Latencies();
        var flat = new Latencies();
        var gate = new PhaseGate(options.Games);
        var phase = 0;
        gate.Opening += () =>
        {
            switch (phase++)
            {
                case 0: Console.WriteLine("  paced phase"); paced.Start(); break;
                case 1: paced.Stop(); Console.WriteLine("  flat phase"); flat.Start(); break;
                default: flat.Stop(); break;
            }
        };
        await Task.WhenAll(Enumerable.Range(0, options.Games).Select(i => Task.Run(async () =>
        {
            try
            {
                await bot(i)(gate, paced, flat);
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                // One broken bot stops the run: the others would wait for it at the next phase.
                Console.Error.WriteLine($"bot {i}: {e.Message}");
                await stop.CancelAsync();
                throw;
            }
        })));
        return (paced, flat);
    }

    private static async Task<int> OpenTournamentAsync(RunningServer server, LoadOptions options)
    {
        await using var connection = await server.Services.GetRequiredService<Database>().OpenAsync();
        var moves = GameBot.Warmup + options.Selections + options.PacedSelections + 10;
        await connection.ExecuteAsync(
            // Dice of 1 keep the pucks from all reaching home before the bots are done.
            "UPDATE templates SET total_no_of_moves = @moves, max_entries_per_user = -1, max_user_count = @games, timer_configuration = 3600, dice = '[1]' WHERE id = 1",
            new { moves, games = options.Games });
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return await connection.ExecuteScalarAsync<int>(
            "INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at) VALUES (1, @from, @to, @to) RETURNING id",
            new { from = now - 60_000, to = now + 3_600_000 });
    }

    private static async Task<long> CountAsync(RunningServer server, string sql)
    {
        await using var connection = await server.Services.GetRequiredService<Database>().OpenAsync();
        return await connection.ExecuteScalarAsync<long>(sql);
    }
}
