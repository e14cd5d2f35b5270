using System.Globalization;

namespace Kobrin.Fuzz;

/// <summary>
/// kobrin-fuzz [--target rest|query|socket|client-rest|client-socket|all] [--inputs N] [--seed S]
/// Feeds each target N generated inputs (1,000,000 unless told) from seed S (a random one unless told, printed
/// so a run can be repeated) and prints what was found; exits 1 when anything was.
/// </summary>
public static class Program
{
    private static readonly string[] Targets = ["rest", "query", "socket", "client-rest", "client-socket"];

    public static async Task<int> Main(string[] args)
    {
        string Arg(string name, string fallback) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        var target = Arg("--target", "all");
        var inputs = int.Parse(Arg("--inputs", "1000000"), CultureInfo.InvariantCulture);
        var seed = ulong.Parse(Arg("--seed", ((ulong)Random.Shared.NextInt64()).ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);
        var chosen = target == "all" ? Targets : [target];
        if (chosen.Except(Targets).Any() || inputs <= 0)
        {
            await Console.Error.WriteLineAsync("usage: kobrin-fuzz [--target " + string.Join("|", Targets) + "|all] [--inputs N] [--seed S]");
            return 2;
        }
        using var faults = new FaultLog();
        var failures = 0;
        foreach (var name in chosen)
        {
            var report = name switch
            {
                "rest" => await RestTarget.RunAsync(queries: false, inputs, seed, faults),
                "query" => await RestTarget.RunAsync(queries: true, inputs, seed, faults),
                "socket" => await SocketTarget.RunAsync(inputs, seed, faults),
                "client-rest" => await ClientTarget.RunAsync(socket: false, inputs, seed, faults),
                _ => await ClientTarget.RunAsync(socket: true, inputs, seed, faults),
            };
            report.Print(Console.Out);
            failures += report.Failures;
        }
        Console.WriteLine($"fuzz: {failures} findings");
        return failures == 0 ? 0 : 1;
    }
}
