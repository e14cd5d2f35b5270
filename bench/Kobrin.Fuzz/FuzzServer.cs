/*
 * Gives the fuzz targets a running server and the credentials to get past its first checks.
 * StartAsync raises the limits, starts the server, signs the players in one after another through
 * the public HTTP API, and reads tournament ids from the lobby with the first player's token.
 * Targets then take Tokens, Tournaments and Server from the instance, and build their own requests
 * with NewClient and AddClientHeaders. Disposing it stops the server and removes its data
 * directory.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kobrin.Server.Hosting;

namespace Kobrin.Fuzz;

/// <summary>The real server in this process on a loopback port and a fresh SQLite file, with signed-in players.</summary>
public sealed partial class FuzzServer : IAsyncDisposable
{
    public const string AdminKey = "fuzz-admin-key-0123456789";

    private FuzzServer(RunningServer server) => Server = server;

    public RunningServer Server { get; }
    public string[] Tokens { get; private set; } = [];
    public int[] Tournaments { get; private set; } = [];

    /// <summary>
    /// Needs at least one player, since the lobby is read with tokens[0]. Two-digit padding gives
    /// each player a distinct number: i = 3 signs in as 9800000003.
    /// </summary>
    public static async Task<FuzzServer> StartAsync(int players)
    {
        var options = new KobrinServerOptions { DataDir = Path.Combine(Path.GetTempPath(), "kobrin-fuzz-" + Guid.NewGuid().ToString("N")) };
        // Fuzzing is one source sending a great deal: the limits would answer most of it before any handler.
        options.Settings["Kobrin:Auth:OtpMaxPerSourcePerHour"] = "1000000000";
        options.Settings["Kobrin:Auth:OtpMaxPerHour"] = "1000000000";
        options.Settings["Kobrin:Auth:OtpMaxPerDevicePerHour"] = "1000000000";
        options.Settings["Kobrin:Games:MaxUnauthenticatedSocketsPerSource"] = "1000";
        options.Settings["Kobrin:AdminKey"] = AdminKey;
        // The instance must exist before any sign-in, because the request helpers read the port,
        // API key and data directory from Server.
        var fuzz = new FuzzServer(await KobrinServer.StartAsync(options));
        using var http = fuzz.NewClient();
        var tokens = new List<string>();
        for (var i = 0; i < players; i++)
            tokens.Add(await fuzz.SignInAsync(http, $"98000000{i:D2}"));
        fuzz.Tokens = [.. tokens];
        var lobby = await fuzz.GetJsonAsync(http, "ludo/lobby", tokens[0]);
        // A list that is absent or not an array counts as empty, so only ids the lobby really
        // offers are kept.
        fuzz.Tournaments = [.. new[] { "live_tournaments", "upcoming_tournaments", "locked_tournaments" }
            .SelectMany(list => lobby.GetProperty("data").TryGetProperty(list, out var l) && l.ValueKind == JsonValueKind.Array ? l.EnumerateArray() : [])
            .Select(t => t.GetProperty("tournament_id").GetInt32())];
        return fuzz;
    }

    /// <summary>
    /// The caller owns and disposes the client. Redirects are not followed, so a 3xx reaches the
    /// checks as the server's own answer.
    /// </summary>
    public HttpClient NewClient() => new(new SocketsHttpHandler { MaxConnectionsPerServer = 256, AllowAutoRedirect = false })
    {
        BaseAddress = new Uri($"http://127.0.0.1:{Server.Port}/"),
        Timeout = TimeSpan.FromSeconds(30),
    };

    private async Task<string> SignInAsync(HttpClient http, string mobile)
    {
        await PostAsync(http, "backbone/api/v1/auth/generateOTP", $$"""{"mobile":"{{mobile}}","policies_accepted":true}""");
        // The code exists only once generateOTP has been answered, so the order of calls matters.
        // The outbox holds one JSON object per line for all players; the last one sent to this
        // number carries the newest code.
        var sms = File.ReadLines(Path.Combine(Server.DataDir, "sms-outbox.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("to").GetString() == mobile);
        var code = Code().Match(sms.GetProperty("text").GetString()!).Value;
        var login = await PostAsync(http, "backbone/api/v1/auth/login", $$"""{"otp":"{{code}}","mobile":"{{mobile}}"}""");
        return login.GetProperty("data").GetProperty("access_token").GetString()!;
    }

    private async Task<JsonElement> PostAsync(HttpClient http, string path, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        AddClientHeaders(request, null);
        using var response = await http.SendAsync(request);
        // The status is not checked here: a refused sign-in shows up as a missing property when
        // the caller reads the token.
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    private async Task<JsonElement> GetJsonAsync(HttpClient http, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "backbone/api/v1/" + path);
        AddClientHeaders(request, token);
        using var response = await http.SendAsync(request);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>The headers the app sends on every call.</summary>
    public void AddClientHeaders(HttpRequestMessage request, string? token)
    {
        request.Headers.TryAddWithoutValidation("Device-ID", "fuzz-device");
        request.Headers.TryAddWithoutValidation("X-API-KEY", Server.ApiKey);
        request.Headers.TryAddWithoutValidation("X-CLIENT_ID", "10");
        request.Headers.TryAddWithoutValidation("client_id", "10");
        // The token goes out exactly as given, without a scheme in front; null leaves the header
        // off, as sign-in needs.
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", token);
    }

    [GeneratedRegex("[0-9]{4,8}")]
    private static partial Regex Code();

    public async ValueTask DisposeAsync()
    {
        // The server stops first so that it no longer holds files in the directory; an IOException
        // from the delete leaves the directory behind without failing the run.
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Server.DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
