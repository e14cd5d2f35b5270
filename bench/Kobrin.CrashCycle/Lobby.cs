using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kobrin.CrashCycle;

/// <summary>The REST calls the bots need: signing in through the outbox and finding the live GEMS Rush tournament.</summary>
public static partial class Lobby
{
    public static async Task<string> SignInAsync(ServerProcess server, string mobile, CancellationToken ct)
    {
        using var http = new HttpClient { BaseAddress = server.RestUrl };
        await SendAsync(http, HttpMethod.Post, "auth/generateOTP", $$"""{"mobile":"{{mobile}}","policies_accepted":true}""", null, ct);
        var sms = File.ReadLines(Path.Combine(server.DataDir, "sms-outbox.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Last(e => e.GetProperty("to").GetString() == mobile);
        var code = Code().Match(sms.GetProperty("text").GetString()!).Value;
        var login = await SendAsync(http, HttpMethod.Post, "auth/login", $$"""{"otp":"{{code}}","mobile":"{{mobile}}"}""", null, ct);
        return login.GetProperty("data").GetProperty("access_token").GetString()!;
    }

    private static readonly long FirstStart = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
    private static long _opened;

    /// <summary>
    /// A new GEMS Rush tournament opened by the operator API for one bot (a tournament has a few seats and entries
    /// per player); each starts a millisecond apart, since a template's tournaments may not share a start.
    /// </summary>
    public static async Task<int> NewTournamentAsync(ServerProcess server, CancellationToken ct)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.RestUrl, "/admin/api/v1/") };
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var starts = FirstStart - Interlocked.Increment(ref _opened);
        using var request = new HttpRequestMessage(HttpMethod.Post, "tournaments")
        {
            Content = Json($$"""{"template_id":1,"starts_at":{{starts}},"ends_at":{{now + 7_200_000}},"result_out_at":{{now + 7_200_000}}}"""),
        };
        request.Headers.Add("X-ADMIN-KEY", ServerProcess.AdminKey);
        using var response = await http.SendAsync(request, ct);
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>(ct);
        return reply.TryGetProperty("data", out var data) ? data.GetProperty("tournament_id").GetInt32()
            : throw new InvalidOperationException("no tournament: " + reply);
    }

    private static async Task<JsonElement> SendAsync(HttpClient http, HttpMethod method, string path, string? body, string? token, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = Json(body);
        request.Headers.Add("Device-ID", "crash-cycle");
        request.Headers.Add("X-API-KEY", ServerProcess.ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        request.Headers.Add("client_id", "10");
        if (token is not null)
            request.Headers.TryAddWithoutValidation("Authorization", token);
        using var response = await http.SendAsync(request, ct);
        return await response.Content.ReadFromJsonAsync<JsonElement>(ct);
    }

    // The server answers a body that does not say it is JSON with 415.
    private static StringContent Json(string body) => new(body, System.Text.Encoding.UTF8, "application/json");

    [GeneratedRegex("[0-9]{4,8}")]
    private static partial Regex Code();
}
