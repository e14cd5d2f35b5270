using System.Globalization;

namespace Kobrin.LoadGen;

/// <summary>
/// How much load to make: bounded in games, selections and time, loopback only. The paced phase has each game
/// select about once a second, as a player does; the flat phase sends as fast as the answers come (none with
/// --selections 0). --runs repeats the whole measurement; --server-process plays against the server as a program
/// of its own, whose memory is then reported; --rest N measures the REST side on one core with N players instead.
/// </summary>
public sealed record LoadOptions(
    int Games, int Selections, int PacedSelections, int PaceMs, int TimeoutSeconds, bool Postgres, int Runs, bool ServerProcess, int RestUsers)
{
    public const int MaxGames = 10_000;

    public static LoadOptions Parse(string[] args)
    {
        int Get(string name, int fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        }
        return new LoadOptions(
            Math.Clamp(Get("--games", 1000), 1, MaxGames),
            Math.Clamp(Get("--selections", 100), 0, 150),
            Math.Clamp(Get("--paced-selections", 6), 0, 40),
            Math.Clamp(Get("--pace-ms", 1000), 1, 10_000),
            Math.Clamp(Get("--timeout", 180), 10, 1800),
            args.Contains("--postgres"),
            Math.Clamp(Get("--runs", 1), 1, 5),
            args.Contains("--server-process"),
            Math.Clamp(Get("--rest", 0), 0, 50_000));
    }
}
