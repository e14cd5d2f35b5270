/*
 * Launches the server as a child process with its own port, data folder and keys, and returns it
 * only once its readiness address answers with success. Settings travel as environment variables,
 * and the same generated values are kept on the instance so that callers can reach the server and
 * open its database. Memory and CPU are read from the operating system by process. The caller must
 * dispose the instance, which kills the server and then deletes its folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Kobrin.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kobrin.LoadGen;

/// <summary>
/// The server as a program of its own (the Kobrin.Server build beside this one), on loopback with SQLite in a
/// temporary folder and the SMS outbox, optionally held to some cores with taskset: so that what it costs, in
/// memory or in CPU, is its own and not the bots'.
/// </summary>
public sealed class ServerProcess : ITarget, IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port, string dataDir, string apiKey)
    {
        _process = process;
        // The trailing slash keeps "v1" when a relative path is resolved against this address; a
        // rooted path such as "/metrics" replaces the whole path.
        BaseUrl = new Uri($"http://127.0.0.1:{port}/backbone/api/v1/");
        SocketUrl = new Uri($"ws://127.0.0.1:{port}/game/ws");
        DataDir = dataDir;
        ApiKey = apiKey;
    }

    public Uri BaseUrl { get; }

    public Uri SocketUrl { get; }

    public string DataDir { get; }

    public string ApiKey { get; }

    /// <summary>
    /// Opens the file the running server is using, so the timeout of 30 seconds lets a command wait
    /// while the server holds a lock.
    /// </summary>
    public Database Database => new(DatabaseProvider.Sqlite, new SqliteConnectionStringBuilder { DataSource = Path.Combine(DataDir, "kobrin.db"), DefaultTimeout = 30 }.ToString());

    /// <summary>Starts the server with <paramref name="settings"/> (keys as "Kobrin:Section:Key"), on <paramref name="cores"/> ("2" or "2-3") when given.</summary>
    public static async Task<ServerProcess> StartAsync(IDictionary<string, string?> settings, string? cores, CancellationToken ct)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kobrin-loadgen-" + Guid.NewGuid().ToString("N"));
        var apiKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(12));
        var port = FreePort();
        var server = Path.Combine(AppContext.BaseDirectory, "Kobrin.Server.dll");
        // taskset replaces itself with dotnet under the same process id, so CPU, memory and kill
        // apply to the server itself.
        var info = new ProcessStartInfo(cores is null ? "dotnet" : "taskset")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (cores is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(cores);
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(server);
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add($"http://127.0.0.1:{port}");
        info.Environment["ASPNETCORE_ENVIRONMENT"] = "Production";
        info.Environment["Kobrin__DataDir"] = dataDir;
        info.Environment["Kobrin__ApiKey"] = apiKey;
        info.Environment["Kobrin__AdsKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(12));
        info.Environment["Kobrin__Sms__Provider"] = "outbox";
        info.Environment["Logging__LogLevel__Default"] = "Warning";
        // Applied last, so a caller's value wins over those above. "Kobrin:Auth:OtpMaxPerHour"
        // becomes "Kobrin__Auth__OtpMaxPerHour", which .NET configuration reads back as sections.
        // Kobrin:DataDir and Kobrin:ApiKey must stay out of the settings, since the properties
        // report the values generated here.
        foreach (var (key, value) in settings)
            info.Environment[key.Replace(":", "__", StringComparison.Ordinal)] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        process.OutputDataReceived += (_, e) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                Console.Error.WriteLine("server: " + e.Data);
        };
        // Both redirected pipes must be drained, even though standard output is thrown away: a
        // full pipe would block the server on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var started = new ServerProcess(process, port, dataDir, apiKey);
        await started.WaitUntilReadyAsync(ct);
        return started;
    }

    /// <summary>The server's resident memory now and at its peak, in bytes (from /proc).</summary>
    public (long Resident, long Peak) Memory()
    {
        // A line "VmRSS: 2048 kB" gives 2048 × 1024 = 2097152 bytes; a field that is not listed
        // gives 0.
        long Field(string name) => File.ReadLines($"/proc/{_process.Id}/status")
            .Where(l => l.StartsWith(name + ":", StringComparison.Ordinal))
            .Select(l => long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) * 1024)
            .FirstOrDefault();
        return (Field("VmRSS"), Field("VmHWM"));
    }

    /// <summary>CPU time the server has used so far.</summary>
    public TimeSpan Cpu
    {
        get
        {
            // Process caches what it has read, so without this a later reading could repeat the
            // earlier one and the difference between them would be wrong.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server must be gone and this process's pooled SQLite connections
        // closed before the folder is deleted, or files in it may still be open.
        if (!_process.HasExited)
        {
            _process.Kill();
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        SqliteConnection.ClearAllPools();
        try
        {
            // An IOException here, including the one for a folder that was never created, leaves
            // the run's result standing.
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private async Task WaitUntilReadyAsync(CancellationToken ct)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var ready = new Uri(BaseUrl, "/health/ready");
        // 300 pauses of 100 ms make up the 30 s of the message; time spent in the requests comes
        // on top.
        for (var attempt = 0; attempt < 300; attempt++)
        {
            // Checked before each request, so a server that dies at start is reported with its
            // exit code at once instead of after the full wait.
            if (_process.HasExited)
                throw new InvalidOperationException($"the server exited with code {_process.ExitCode}");
            // A refused connection or the client's own 2 s timeout means "not yet" and leads to
            // another attempt. The filter lets the caller's cancellation through, which ends the
            // wait.
            try
            {
                using var reply = await http.GetAsync(ready, ct);
                if (reply.IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException) when (!ct.IsCancellationRequested)
            {
            }
            await Task.Delay(100, ct);
        }
        throw new TimeoutException("the server did not become ready within 30 s");
    }

    private static int FreePort()
    {
        // Port 0 makes the system pick an unused port; disposing the listener on return frees it
        // for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
