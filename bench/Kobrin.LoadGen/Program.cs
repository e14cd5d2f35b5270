using Dapper;

namespace Kobrin.LoadGen;

/// <summary>
/// Plays N concurrent bot games against the real game server on loopback (SQLite, durable commits; with
/// --postgres then also on a PostgreSQL cluster of its own, as durable) and, in the same run, measures a bare
/// WebSocket echo the same way. Two phases each: bots at a player's pace (latency under a steady load) and
/// bots sending as fast as answers come (throughput). With --rest it measures the REST side on one core instead.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = LoadOptions.Parse(args);
        FileLimit.Raise(4 * options.Games + 1024);
        ThreadPool.SetMinThreads(Math.Max(64, Environment.ProcessorCount * 8), 64);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(options.TimeoutSeconds));
        if (options.RestUsers > 0)
        {
            await RestPerCore.RunAsync(options, timeout.Token);
            return 0;
        }

        var ratios = new Dictionary<string, List<double>>();
        for (var run = 1; run <= options.Runs; run++)
        {
            if (options.Runs > 1)
                Console.WriteLine($"run {run} of {options.Runs}:");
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
            // The echo is measured in this process; beside a server of its own it would be no yardstick.
            var echoFlat = new Latencies();
            if (!options.ServerProcess)
            {
                var (echoApp, echoUrl) = await EchoServer.StartAsync();
                var (echoPaced, flat) = await RunAsync(options, timeout, i =>
                    (gate, paced, flat) => new EchoBot(echoUrl, i, options).RunAsync(gate, paced, flat, timeout.Token), () => { });
                await echoApp.StopAsync();
                runs.Add(("echo messages              ", echoPaced, flat));
                echoFlat = flat;
            }

            Console.WriteLine($"games: {options.Games}, at a pace of one selection per ~{options.PaceMs} ms per game:");
            foreach (var r in runs)
                Console.WriteLine("  " + r.Paced.Describe(r.Name));
            Console.WriteLine("as fast as answers come:");
            foreach (var r in runs)
                Console.WriteLine("  " + r.Flat.Describe(r.Name));
            foreach (var r in runs.SkipLast(1).Where(_ => options.Selections > 0 && !options.ServerProcess))
            {
                var ratio = r.Flat.Rate / echoFlat.Rate;
                Console.WriteLine(FormattableString.Invariant($"{r.Name.Trim()}: selections/s ÷ echo messages/s = {ratio:F2}"));
                ratios.TryAdd(r.Name.Trim(), []);
                ratios[r.Name.Trim()].Add(ratio);
            }
            Console.WriteLine(FormattableString.Invariant($"load average at the end: {LoadAverage()}"));
        }
        foreach (var (name, list) in ratios.Where(_ => options.Runs > 1))
            Console.WriteLine(FormattableString.Invariant(
                $"{name}: median of {list.Count} runs, selections/s ÷ echo messages/s = {list.Order().ElementAt(list.Count / 2):F2} (each: {string.Join(", ", list.Select(r => r.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)))})"));
        return 0;
    }

    /// <summary>
    /// Plays the games against a fresh server with <paramref name="settings"/>, in this process or (with
    /// --server-process, SQLite only) in its own, and reports what it stored and, for a server of its own, its memory.
    /// </summary>
    private static async Task<(Latencies Paced, Latencies Flat)> RunGamesAsync(
        LoadOptions options, CancellationTokenSource timeout, IDictionary<string, string?> settings)
    {
        // The train is dealt as fast as the strip scrolls; bots that select as fast as answers come need a fast strip.
        settings["Kobrin:Games:DiceSpeed"] = "1000000";
        // Every player signs in from this one loopback address.
        settings["Kobrin:Auth:OtpMaxPerSourcePerHour"] = (2 * options.Games).ToString(System.Globalization.CultureInfo.InvariantCulture);
        settings["Kobrin:Auth:OtpMaxPerHour"] = (2 * options.Games).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Every bot connects from loopback at once, before it has signed its socket in.
        settings["Kobrin:Games:MaxUnauthenticatedSocketsPerSource"] = options.Games.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var ownProcess = options.ServerProcess && !settings.ContainsKey("Kobrin:Database:Provider");
        await using var target = ownProcess
            ? await ServerProcess.StartAsync(settings, null, timeout.Token)
            : (ITarget)await InProcessServer.StartAsync(settings);
        var server = target as ServerProcess;
        Console.WriteLine($"{target.Database.Provider}{(ownProcess ? " (server process)" : "")}: signing in {options.Games} players ...");
        var tokens = await Players.SignInAsync(target, options.Games);
        var tournament = await OpenTournamentAsync(target, options);
        var before = server?.Memory();
        var figures = await ServerFigures.ScrapeAsync(target);
        (long Resident, long Peak)? playing = null;
        TimeSpan? cpuBeforeFlat = null;
        var result = await RunAsync(options, timeout, i =>
            (gate, paced, flat) => new GameBot(target.SocketUrl, tokens[i], tournament, options).RunAsync(gate, paced, flat, timeout.Token),
            () => (playing, cpuBeforeFlat) = (server?.Memory(), server?.Cpu));
        Console.WriteLine("  " + (await ServerFigures.ScrapeAsync(target)).Since(figures));
        Console.WriteLine($"  selections stored: {await CountAsync(target, "SELECT (SELECT COUNT(*) FROM game_selections) + (SELECT COUNT(*) FROM game_selection_journal)")}");
        // The flat phase's CPU is the server's alone here, where the process's own figure counts the bots too.
        if (server is not null && cpuBeforeFlat is { } cpu && options.Selections > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"  server CPU in the flat phase: {(server.Cpu - cpu).TotalMicroseconds / (options.Games * options.Selections):F0} µs per selection"));
        if (before is { } b && playing is { } p)
            Console.WriteLine(FormattableString.Invariant(
                $"  server memory: {b.Resident / 1048576.0:F0} MiB with its players signed in, {p.Resident / 1048576.0:F0} MiB with {options.Games} games under way (peak {p.Peak / 1048576.0:F0} MiB): {(p.Resident - b.Resident) / 1024.0 / options.Games:F1} KiB per game"));
        return result;
    }

    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

    private static async Task<(Latencies Paced, Latencies Flat)> RunAsync(
        LoadOptions options, CancellationTokenSource stop, Func<int, Func<PhaseGate, Latencies, Latencies, Task>> bot, Action pacedDone)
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
                case 1: paced.Stop(); pacedDone(); Console.WriteLine("  flat phase"); flat.Start(); break;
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

    private static async Task<int> OpenTournamentAsync(ITarget server, LoadOptions options)
    {
        await using var connection = await server.Database.OpenAsync();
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

    private static async Task<long> CountAsync(ITarget server, string sql)
    {
        await using var connection = await server.Database.OpenAsync();
        return await connection.ExecuteScalarAsync<long>(sql);
    }
}
