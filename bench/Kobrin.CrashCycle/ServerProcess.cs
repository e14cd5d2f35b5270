/*
 * Runs the server's assembly under dotnet as a child process. Port and data folder stay the same
 * for the life of the object, so after a restart clients find the same addresses and the server
 * its earlier data. StartAsync returns once the health check succeeds, and KillAsync must end one
 * process before the next start. Bots call WaitHealthyAsync too, to sit out a restart.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kobrin.CrashCycle;

/// <summary>The server as a process of its own on one port and one data folder (or database), killed and started again.</summary>
public sealed class ServerProcess(string dataDir, IReadOnlyList<string> settings) : IAsyncDisposable
{
    public const string ApiKey = "crash-cycle-api-key";
    public const string AdminKey = "crash-cycle-admin-key";
    /// <summary>
    /// Null while no process is held; DisposeAsync goes by this to decide whether there is one to
    /// kill.
    /// </summary>
    private Process? _process;

    public int Port { get; } = FreePort();
    public Uri RestUrl => new($"http://127.0.0.1:{Port}/backbone/api/v1/");
    public Uri SocketUrl => new($"ws://127.0.0.1:{Port}/game/ws");
    public string DataDir => dataDir;

    public async Task StartAsync(CancellationToken ct)
    {
        var assembly = typeof(Kobrin.Server.Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet") { WorkingDirectory = Path.GetDirectoryName(assembly)!, RedirectStandardOutput = true, RedirectStandardError = true };
        // The caller's settings come last, so they win over an argument above with the same key.
        foreach (var arg in new[]
        {
            assembly, "--urls", $"http://127.0.0.1:{Port}", "--Kobrin:DataDir=" + dataDir, "--Kobrin:ApiKey=" + ApiKey,
            "--Kobrin:AdsKey=crash-cycle-ads-key", "--Kobrin:Sms:Provider=outbox", "--Logging:LogLevel:Default=Warning",
            "--Kobrin:Auth:WelcomeGems=1000000", "--Kobrin:Auth:OtpMaxPerSourcePerHour=100000", "--Kobrin:Games:DiceSpeed=1000000", "--Kobrin:AdminKey=" + AdminKey,
        }.Concat(settings))
            info.ArgumentList.Add(arg);
        _process = Process.Start(info)!;
        // Both streams are redirected and so must be read, or a full pipe would block the server;
        // this one's lines are dropped.
        _process.OutputDataReceived += (_, _) => { };
        // "fail:" is how the console logger marks an entry at Error level, so each such line
        // counts as one.
        _process.ErrorDataReceived += (_, e) => { if (e.Data?.Contains("fail:", StringComparison.Ordinal) == true) Errors++; };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        await WaitHealthyAsync(ct);
    }

    /// <summary>Errors the server logged, over all its lives.</summary>
    public int Errors { get; private set; }

    /// <summary>SIGKILL: no shutdown, no flush, as a power cut or an out-of-memory kill.</summary>
    public async Task KillAsync()
    {
        _process!.Kill(entireProcessTree: true);
        // Waits until the process is really gone, so the next start does not meet it still holding
        // the port or the data files.
        await _process.WaitForExitAsync();
        _process.Dispose();
        _process = null;
    }

    public async Task WaitHealthyAsync(CancellationToken ct)
    {
        // A request that gets no answer in two seconds ends in TaskCanceledException, which is
        // swallowed below while ct is live, and the next try follows after 50 ms. There is no
        // overall limit: only success or cancellation ends the loop.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        while (true)
        {
            ct.ThrowIfCancellationRequested();
            try
            {
                if ((await http.GetAsync(new Uri(RestUrl, "splash/health/"), ct)).IsSuccessStatusCode)
                    return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !ct.IsCancellationRequested)
            {
            }
            await Task.Delay(50, ct);
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port, which is read back before the listener is
        // disposed.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        if (_process is not null)
            await KillAsync();
    }
}
