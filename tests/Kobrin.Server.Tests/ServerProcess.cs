using System.Diagnostics;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kobrin.Server.Tests;

/// <summary>
/// The server as a process of its own on a loopback port, with its own data folder (on the tests' database, see
/// <see cref="TestDatabase"/>), spoken to over HTTP as the app and an operator do, and killed with SIGKILL.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    public const string ApiKey = "server-process-api-key";
    public const string AdminKey = "server-process-admin-key";
    public const string Device = "device-process";

    private readonly Process _process;

    private ServerProcess(Process process, int port, string dataDir)
    {
        _process = process;
        Port = port;
        DataDir = dataDir;
        Http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
    }

    public int Port { get; }
    public string DataDir { get; }

    /// <summary>Addressed from the server's root: "backbone/api/v1/…", "admin/api/v1/…", "metrics".</summary>
    public HttpClient Http { get; }

    public Uri SocketUrl => new($"ws://127.0.0.1:{Port}/game/ws");

    /// <summary>
    /// Starts the server on <paramref name="dataDir"/> (made when missing) and waits until it is ready. Instances
    /// given the same <paramref name="databaseOf"/> folder share one database (on PostgreSQL; on SQLite it is the
    /// file in that folder).
    /// </summary>
    public static async Task<ServerProcess> StartAsync(
        string dataDir, IDictionary<string, string?>? settings = null, string? databaseOf = null, string environment = "Production")
    {
        Directory.CreateDirectory(dataDir);
        var all = new Dictionary<string, string?>
        {
            ["Kobrin:DataDir"] = dataDir,
            ["Kobrin:ApiKey"] = ApiKey,
            ["Kobrin:AdminKey"] = AdminKey,
            ["Kobrin:AdsKey"] = "server-process-ads-key",
            ["Kobrin:Sms:Provider"] = "outbox",
            ["Logging:LogLevel:Default"] = "Warning",
            // Its "Now listening on" line names the port the server took.
            ["Logging:LogLevel:Microsoft.Hosting.Lifetime"] = "Information",
        };
        await TestDatabase.ConfigureAsync(all, databaseOf ?? dataDir);
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            all[key] = value;
        var assembly = typeof(Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(assembly);
        // The server takes a free port itself: one picked here could be taken by another process before it binds.
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add("http://127.0.0.1:0");
        info.ArgumentList.Add("--environment");
        info.ArgumentList.Add(environment);
        foreach (var (key, value) in all)
            info.ArgumentList.Add($"--{key}={value}");
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && Listening().Match(text) is { Success: true } match)
                listening.TrySetResult(int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"the server process ended with exit code {process.ExitCode}"));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)), dataDir);
        await server.ReadyAsync();
        return server;
    }

    /// <summary>SIGKILL: nothing is flushed or closed in order.</summary>
    public async Task KillAsync()
    {
        if (!_process.HasExited)
            _process.Kill();
        await _process.WaitForExitAsync();
    }

    public Task<JsonElement> PostAsync(string path, string body, string? token = null, string device = Device) =>
        SendAsync(HttpMethod.Post, "backbone/api/v1/" + path, body, token, device);

    public Task<JsonElement> GetAsync(string path, string? token = null, string device = Device) =>
        SendAsync(HttpMethod.Get, "backbone/api/v1/" + path, null, token, device);

    public async Task<JsonElement> AdminAsync(HttpMethod method, string path, string? body = null)
    {
        using var request = new HttpRequestMessage(method, "admin/api/v1/" + path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Add("X-ADMIN-KEY", AdminKey);
        using var response = await Http.SendAsync(request);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    public Task<JsonElement> RequestOtpAsync(string mobile, string device = Device) =>
        PostAsync("auth/generateOTP", $$"""{"type":"auth/generateOTP","mobile":"{{mobile}}","policies_accepted":true}""", device: device);

    /// <summary>Signs in through this instance's outbox and returns the login reply's "data".</summary>
    public async Task<JsonElement> SignInAsync(string mobile, string device = Device)
    {
        Assert.Equal("generateOTP", (await RequestOtpAsync(mobile, device)).GetProperty("type").GetString());
        var login = await PostAsync("auth/login", $$"""{"type":"auth/login","otp":"{{LastCode(mobile, new Kobrin.Server.Auth.AuthOptions().OtpLength)}}","mobile":"{{mobile}}"}""", device: device);
        return login.GetProperty("data");
    }

    /// <summary>The code of <paramref name="digits"/> digits in the newest SMS this instance sent to <paramref name="mobile"/>.</summary>
    public string LastCode(string mobile, int digits)
    {
        var sms = File.ReadLines(Path.Combine(DataDir, "sms-outbox.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("to").GetString() == mobile);
        return Regex.Match(sms.GetProperty("text").GetString()!, $@"\b[0-9]{{{digits}}}\b").Value;
    }

    /// <summary>Removes a data folder and its database once no instance runs on them any more.</summary>
    public static async Task RemoveAsync(string dataDir)
    {
        await TestDatabase.DropAsync(dataDir);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
        Http.Dispose();
    }

    private async Task<JsonElement> SendAsync(HttpMethod method, string path, string? body, string? token, string device)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Add("Device-ID", device);
        request.Headers.Add(method == HttpMethod.Get ? "client_id" : "X-CLIENT_ID", "10");
        if (method != HttpMethod.Get)
            request.Headers.Add("X-API-KEY", ApiKey);
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", token);
        using var response = await Http.SendAsync(request);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    private async Task ReadyAsync()
    {
        for (var i = 0; i < 600; i++)
        {
            if (_process.HasExited)
                throw new InvalidOperationException($"the server process ended with exit code {_process.ExitCode}");
            try
            {
                if ((await Http.GetAsync("health/ready")).IsSuccessStatusCode)
                    return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server process did not become ready");
    }

    [GeneratedRegex(@"Now listening on: http://127\.0\.0\.1:(\d+)")]
    private static partial Regex Listening();
}
