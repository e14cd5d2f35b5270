using System.Diagnostics;
using System.Globalization;
using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kobrin.CrashCycle;

/// <summary>
/// kobrin-crash-cycle [--kills N] [--bots N] [--seed S] [--postgres CONNECTION]
/// Bots play games against the server while it is SIGKILLed N times (100 unless told) at random moments and
/// started again on the same data; afterwards every selection a bot saw confirmed must be in the database, every
/// game the bots came back to must have resumed with all of them, and every score must be the rules' own. With
/// --postgres the server runs on a fresh database made with that (administrator) connection, else on SQLite.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string Arg(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        var kills = int.Parse(Arg("--kills", "100"), CultureInfo.InvariantCulture);
        var bots = int.Parse(Arg("--bots", "6"), CultureInfo.InvariantCulture);
        var seed = int.Parse(Arg("--seed", Random.Shared.Next().ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var postgres = Arg("--postgres", "");
        var dataDir = Path.Combine(Path.GetTempPath(), "kobrin-crash-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            return await RunAsync(kills, bots, seed, postgres, dataDir);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static async Task<int> RunAsync(int kills, int bots, int seed, string postgres, string dataDir)
    {
        var database = postgres.Length == 0 ? null : await CreateDatabaseAsync(postgres);
        List<string> settings = database is null ? [] :
        [
            "--Kobrin:Database:Provider=postgres", "--Kobrin:Database:ConnectionString=" + database, "--Kobrin:Auth:OtpKey=crash-cycle-otp-key-0123",
        ];
        await using var server = new ServerProcess(dataDir, settings);
        using var stop = new CancellationTokenSource();
        await server.StartAsync(stop.Token);
        var tally = new CycleTally();
        var players = new List<CycleBot>();
        for (var i = 0; i < bots; i++)
            players.Add(new CycleBot(server, await Lobby.SignInAsync(server, $"97000000{i:D2}", stop.Token), tally));
        var playing = players.Select(b => Task.Run(() => b.RunAsync(stop.Token))).ToList();

        var random = new Random(seed);
        var restarts = new List<double>();
        for (var k = 0; k < kills; k++)
        {
            await Task.Delay(random.Next(200, 2500));
            await server.KillAsync();
            var watch = Stopwatch.StartNew();
            await server.StartAsync(stop.Token);
            restarts.Add(watch.Elapsed.TotalMilliseconds);
            if ((k + 1) % 10 == 0)
                Console.WriteLine($"{k + 1} kills, {tally.Confirmed} selections confirmed");
        }
        // After the last start the bots come back once more and check what they find.
        await Task.Delay(5000);
        stop.Cancel();
        await Task.WhenAll(playing);

        var lost = await MissingAsync(players, database ?? $"Data Source={Path.Combine(dataDir, "kobrin.db")}", database is not null);
        restarts.Sort();
        Console.WriteLine($"crash cycles ({(database is null ? "SQLite" : "PostgreSQL")}, seed {seed}): {kills} SIGKILLs, restart p50 {restarts[restarts.Count / 2]:0} ms, "
            + $"{tally.Games} games, {tally.Confirmed} selections confirmed, {tally.Recovered} recovered by replay, {tally.Resumed} resumptions; "
            + $"lost {tally.Lost + lost} confirmed selections ({lost} missing from the database), {tally.Corrupted} games corrupted, "
            + $"{tally.NotResumable} not resumable, {server.Errors} server errors logged");
        foreach (var problem in tally.Problems)
            Console.WriteLine("  " + problem);
        return tally.Lost + lost + tally.Corrupted + tally.NotResumable == 0 ? 0 : 1;
    }

    /// <summary>Confirmed selections of every game the bots played that the database does not hold in their order.</summary>
    private static async Task<int> MissingAsync(List<CycleBot> players, string connectionString, bool postgres)
    {
        await using System.Data.Common.DbConnection connection = postgres ? new NpgsqlConnection(connectionString) : new SqliteConnection(connectionString);
        await connection.OpenAsync();
        var missing = 0;
        foreach (var (session, values) in players.SelectMany(p => p.Played))
        {
            var stored = (await connection.QueryAsync<int>(
                """
                SELECT s.value FROM (SELECT * FROM game_selections UNION ALL SELECT * FROM game_selection_journal) AS s
                JOIN games g ON g.id = s.game_id WHERE g.session_id = @session AND s.idx > 0 ORDER BY s.seq
                """,
                new { session })).ToList();
            missing += values.Where((v, i) => i >= stored.Count || stored[i] != v).Count();
        }
        return missing;
    }

    private static async Task<string> CreateDatabaseAsync(string admin)
    {
        var name = "kobrin_crash_" + Guid.NewGuid().ToString("N")[..12];
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await connection.ExecuteAsync($"CREATE DATABASE {name}");
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }
}
