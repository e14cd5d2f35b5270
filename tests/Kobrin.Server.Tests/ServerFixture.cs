using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kobrin.Protocol;
using Kobrin.Protocol.Session;
using Kobrin.Server.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.Server.Tests;

/// <summary>A real server on a loopback port over a fresh SQLite file (or PostgreSQL database, see <see cref="TestDatabase"/>), with a fake clock, and a client that speaks like the app.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public const string Device = "device-1";

    private readonly KobrinServerOptions _options;
    private readonly bool _ownsDataDir;

    private ServerFixture(RunningServer server, FakeTimeProvider clock, KobrinServerOptions options, bool ownsDataDir)
    {
        _ownsDataDir = ownsDataDir;
        Server = server;
        Clock = clock;
        _options = options;
        Http = new HttpClient { BaseAddress = server.BaseUrl };
    }

    public RunningServer Server { get; private set; }
    public FakeTimeProvider Clock { get; }
    public HttpClient Http { get; private set; }

    /// <summary>Stops the server and starts a new one on the same data folder and clock, as after a crash.</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Server = await KobrinServer.StartAsync(_options);
        Http = new HttpClient { BaseAddress = Server.BaseUrl };
    }

    /// <summary>
    /// Starts at 10:00 UTC on a Monday unless told otherwise, in a fresh data folder unless given one (which it then
    /// leaves); a log sink hears every line the server logs.
    /// </summary>
    public static async Task<ServerFixture> StartAsync(
        IDictionary<string, string?>? settings = null, DateTimeOffset? now = null, string? dataDir = null, ILoggerProvider? logSink = null)
    {
        var clock = new FakeTimeProvider(now ?? new DateTimeOffset(2026, 1, 5, 10, 0, 0, TimeSpan.Zero));
        var options = new KobrinServerOptions
        {
            DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "kobrin-test-" + Guid.NewGuid().ToString("N")),
            Clock = clock,
            LogSink = logSink,
        };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            options.Settings[key] = value;
        await TestDatabase.ConfigureAsync(options.Settings, options.DataDir);
        return new ServerFixture(await KobrinServer.StartAsync(options), clock, options, ownsDataDir: dataDir is null);
    }

    public Task<Reply> PostAsync(string path, string? body, string? token = null, string device = Device, string? apiKey = null) =>
        SendAsync(HttpMethod.Post, path, body, token, device, apiKey ?? Server.ApiKey);

    /// <summary>A GET from the server's root with no headers at all, as a load balancer or a scraper sends it.</summary>
    public async Task<(System.Net.HttpStatusCode Status, string Body)> GetBareAsync(string path)
    {
        using var response = await Http.GetAsync(new Uri(new Uri($"http://127.0.0.1:{Server.Port}/"), path));
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Reply> GetAsync(string path, string? token = null, string device = Device) =>
        SendAsync(HttpMethod.Get, path, null, token, device, null);

    public async Task<Reply> SendAsync(HttpMethod method, string path, string? body, string? token, string? device, string? apiKey)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        if (device is not null)
            request.Headers.Add("Device-ID", device);
        if (apiKey is not null)
            request.Headers.Add("X-API-KEY", apiKey);
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", token);
        request.Headers.Add(method == HttpMethod.Get ? "client_id" : "X-CLIENT_ID", "10");
        using var response = await Http.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A call of the operator API with <paramref name="key"/> in "X-ADMIN-KEY" (the server's own unless given; "" sends no header).</summary>
    public async Task<Reply> AdminAsync(HttpMethod method, string path, string? body = null, string? key = null)
    {
        using var request = new HttpRequestMessage(method, new Uri(Server.AdminUrl, path));
        if (body is not null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        key ??= Server.AdminKey;
        if (key.Length > 0)
            request.Headers.Add("X-ADMIN-KEY", key);
        using var response = await Http.SendAsync(request);
        return new Reply((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<Reply> RequestOtpAsync(string mobile, string device = Device) =>
        PostAsync("auth/generateOTP", $$"""{"type":"auth/generateOTP","mobile":"{{mobile}}","policies_accepted":true}""", device: device);

    public Task<Reply> LoginAsync(string mobile, string otp, string device = Device) =>
        PostAsync("auth/login", $$"""{"type":"auth/login","otp":"{{otp}}","mobile":"{{mobile}}"}""", device: device);

    /// <summary>The code of the newest SMS the outbox holds for <paramref name="mobile"/>.</summary>
    public string LastOtp(string mobile)
    {
        var path = Path.Combine(Server.DataDir, "sms-outbox.jsonl");
        var line = File.ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("to").GetString() == mobile);
        return System.Text.RegularExpressions.Regex.Match(line.GetProperty("text").GetString()!, "([0-9]{4,8})").Value;
    }

    public int OutboxCount() =>
        File.Exists(Path.Combine(Server.DataDir, "sms-outbox.jsonl")) ? File.ReadAllLines(Path.Combine(Server.DataDir, "sms-outbox.jsonl")).Length : 0;

    /// <summary>Signs in through the outbox and returns the login reply's data.</summary>
    public async Task<ValidateOTPResponseData> SignInAsync(string mobile = "9876543210", string device = Device)
    {
        (await RequestOtpAsync(mobile, device)).AssertType("generateOTP");
        var reply = await LoginAsync(mobile, LastOtp(mobile), device);
        return reply.As<ValidateOTPResponse>("validateOTP").data!;
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (!_ownsDataDir)
            return;
        await TestDatabase.DropAsync(Server.DataDir);
        try
        {
            Directory.Delete(Server.DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
