using System.Diagnostics;
using System.Globalization;

namespace Kobrin.LoadGen;

/// <summary>
/// The REST side on one core: the server runs as its own program held to one CPU with taskset (the bots on the
/// others) and the load generator measures sign-ups (an OTP request and its validation, with hashed OTPs and
/// tokens as always), logins by token refresh and profile reads, each as many as the server answers flat out.
/// </summary>
public static class RestPerCore
{
    /// <summary>A published open-source game server's figures per vCPU, which ours are held against.</summary>
    private const double SignUpAnchor = 400;
    private const double LoginAnchor = 900;

    private const int Parallel = 64;

    public static async Task RunAsync(LoadOptions options, CancellationToken ct)
    {
        var serverCore = Environment.ProcessorCount - 1;
        var users = options.RestUsers;
        var limit = (4 * users).ToString(CultureInfo.InvariantCulture);
        await using var server = await ServerProcess.StartAsync(new Dictionary<string, string?>
        {
            // Every player signs in from this one loopback address: the limits are raised here, never in the defaults.
            ["Kobrin:Auth:OtpMaxPerSourcePerHour"] = limit,
            ["Kobrin:Auth:OtpMaxPerHour"] = limit,
        }, serverCore.ToString(CultureInfo.InvariantCulture), ct);
        // The bots keep off the server's core.
        if (OperatingSystem.IsLinux())
            Process.GetCurrentProcess().ProcessorAffinity = (nint)((1L << serverCore) - 1);
        using var http = Players.Client(server);

        // Unmeasured warm-up: the first requests of each kind compile their paths.
        var warm = Players.Mobiles(users, Math.Min(1000, users));
        await Players.RequestCodesAsync(http, server, warm, Parallel);
        var warmTokens = await Players.LoginAsync(http, server, warm, Players.ReadCodes(server), Parallel);
        await RefreshAsync(http, server, warm, warmTokens, ct);
        await ReadProfilesAsync(http, server, warm, warmTokens, 1, ct);

        var mobiles = Players.Mobiles(0, users);
        var (requestSeconds, requestCpu) = await TimeAsync(server, () => Players.RequestCodesAsync(http, server, mobiles, Parallel));
        var codes = Players.ReadCodes(server);
        Players.Tokens[] tokens = [];
        var (validateSeconds, validateCpu) = await TimeAsync(server, async () => tokens = await Players.LoginAsync(http, server, mobiles, codes, Parallel));
        var (refreshSeconds, refreshCpu) = await TimeAsync(server, () => RefreshAsync(http, server, mobiles, tokens, ct));
        const int reads = 4;
        var (readSeconds, readCpu) = await TimeAsync(server, () => ReadProfilesAsync(http, server, mobiles, tokens, reads, ct));

        var signUps = users / (requestSeconds + validateSeconds);
        var logins = users / refreshSeconds;
        Console.WriteLine($"REST on one core (server on CPU {serverCore} only), {users} players, {Parallel} requests in flight:");
        Console.WriteLine(Line("sign-ups (OTP request + validate)", signUps, requestCpu + validateCpu, users, SignUpAnchor));
        Console.WriteLine(Line("  of which OTP requests", users / requestSeconds, requestCpu, users, null));
        Console.WriteLine(Line("  of which OTP validations", users / validateSeconds, validateCpu, users, null));
        Console.WriteLine(Line("logins (token refresh)", logins, refreshCpu, users, LoginAnchor));
        Console.WriteLine(Line("profile reads", reads * users / readSeconds, readCpu, reads * users, null));
        Console.WriteLine(FormattableString.Invariant($"load average at the end: {Program.LoadAverage()}"));
    }

    private static string Line(string what, double rate, TimeSpan cpu, int count, double? anchor)
    {
        var line = string.Create(CultureInfo.InvariantCulture, $"  {what,-34}: {rate,7:F0}/s, server CPU {cpu.TotalMicroseconds / count:F0} µs each");
        return anchor is { } a ? line + string.Create(CultureInfo.InvariantCulture, $", anchor {a:F0}/s per vCPU, ratio {rate / a:F2}") : line;
    }

    private static Task RefreshAsync(HttpClient http, ITarget server, string[] mobiles, Players.Tokens[] tokens, CancellationToken ct) =>
        System.Threading.Tasks.Parallel.ForEachAsync(Enumerable.Range(0, tokens.Length), new ParallelOptions { MaxDegreeOfParallelism = Parallel, CancellationToken = ct }, async (i, token) =>
        {
            var reply = await Players.SendAsync(http, server, HttpMethod.Get, "auth/refreshToken", mobiles[i], tokens[i].Refresh, null, token);
            var data = reply.GetProperty("data");
            tokens[i] = new Players.Tokens(data.GetProperty("access_token").GetString()!, data.GetProperty("refresh_token").GetString()!);
        });

    private static Task ReadProfilesAsync(HttpClient http, ITarget server, string[] mobiles, Players.Tokens[] tokens, int times, CancellationToken ct) =>
        System.Threading.Tasks.Parallel.ForEachAsync(Enumerable.Range(0, tokens.Length * times), new ParallelOptions { MaxDegreeOfParallelism = Parallel, CancellationToken = ct }, async (i, token) =>
            await Players.SendAsync(http, server, HttpMethod.Get, "user/profile", mobiles[i % tokens.Length], tokens[i % tokens.Length].Access, null, token));

    /// <summary>Wall time of <paramref name="work"/> and the server's CPU time meanwhile.</summary>
    private static async Task<(double Seconds, TimeSpan ServerCpu)> TimeAsync(ServerProcess server, Func<Task> work)
    {
        var cpu = server.Cpu;
        var started = Stopwatch.GetTimestamp();
        await work();
        return (Stopwatch.GetElapsedTime(started).TotalSeconds, server.Cpu - cpu);
    }
}
