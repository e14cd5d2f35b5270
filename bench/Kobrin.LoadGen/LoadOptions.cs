using System.Globalization;

namespace Kobrin.LoadGen;

/// <summary>
/// How much load to make: bounded in games, selections and time, loopback only. The paced phase has each game
/// select about once a second, as a player does; the flat phase sends as fast as the answers come.
/// </summary>
public sealed record LoadOptions(int Games, int Selections, int PacedSelections, int PaceMs, int TimeoutSeconds, bool Postgres)
{
    public static LoadOptions Parse(string[] args)
    {
        int Get(string name, int fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
        }
        return new LoadOptions(
            Math.Clamp(Get("--games", 1000), 1, 5000),
            Math.Clamp(Get("--selections", 100), 1, 150),
            Math.Clamp(Get("--paced-selections", 6), 0, 40),
            Math.Clamp(Get("--pace-ms", 1000), 1, 10_000),
            Math.Clamp(Get("--timeout", 180), 10, 900),
            args.Contains("--postgres"));
    }
}
