/*
 * Turns a range of generated mobile numbers into signed-in players through the server's REST
 * interface. Codes are requested for all numbers first, then read from the outbox file in one
 * pass, then exchanged for tokens. The steps are separate methods so that a caller can run them
 * one by one with its own client and degree of parallelism. They share one request helper, which
 * adds the headers and throws on a refusal.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kobrin.LoadGen;

/// <summary>Signs players in the way the app does: an OTP request, the code from the development outbox, a login.</summary>
public static partial class Players
{
    public sealed record Tokens(string Access, string Refresh);

    public static async Task<string[]> SignInAsync(ITarget server, int count)
    {
        using var http = Client(server);
        var mobiles = Mobiles(0, count);
        await RequestCodesAsync(http, server, mobiles, 32);
        // The outbox is read only after every code request has been answered. The access tokens
        // keep the order of the numbers, so index i is player i.
        return [.. (await LoginAsync(http, server, mobiles, ReadCodes(server), 32)).Select(t => t.Access)];
    }

    public static HttpClient Client(ITarget server) => new() { BaseAddress = server.BaseUrl };

    /// <summary>Mobile numbers of players first to first + count - 1.</summary>
    public static string[] Mobiles(int first, int count) =>
        [.. Enumerable.Range(first, count).Select(i => (9_000_000_000L + i).ToString(System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>
    /// Works by index with at most the given number of requests in flight; one refusal makes the
    /// whole call fail.
    /// </summary>
    public static Task RequestCodesAsync(HttpClient http, ITarget server, string[] mobiles, int parallel) =>
        Parallel.ForEachAsync(Enumerable.Range(0, mobiles.Length), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, ct) =>
            await SendAsync(http, server, HttpMethod.Post, "auth/generateOTP", mobiles[i], null,
                $$"""{"type":"auth/generateOTP","mobile":"{{mobiles[i]}}","policies_accepted":true}""", ct));

    /// <summary>The newest code the outbox holds for each number.</summary>
    public static Dictionary<string, string> ReadCodes(ITarget server)
    {
        var codes = new Dictionary<string, string>();
        foreach (var line in File.ReadLines(Path.Combine(server.DataDir, "sms-outbox.jsonl")))
        {
            var sms = JsonDocument.Parse(line).RootElement;
            // Later lines overwrite earlier ones for the same number. The code is the first run of
            // four to eight digits, so a text "Code 48213" yields "48213".
            codes[sms.GetProperty("to").GetString()!] = Code().Match(sms.GetProperty("text").GetString()!).Value;
        }
        return codes;
    }

    /// <summary>
    /// Needs a code for each number, since a missing one throws on lookup.
    /// </summary>
    public static async Task<Tokens[]> LoginAsync(HttpClient http, ITarget server, string[] mobiles, Dictionary<string, string> codes, int parallel)
    {
        // Each iteration writes only its own slot, so no lock is needed and results line up with
        // the numbers whatever order the replies come in.
        var tokens = new Tokens[mobiles.Length];
        await Parallel.ForEachAsync(Enumerable.Range(0, mobiles.Length), new ParallelOptions { MaxDegreeOfParallelism = parallel }, async (i, ct) =>
        {
            var reply = await SendAsync(http, server, HttpMethod.Post, "auth/login", mobiles[i], null,
                $$"""{"type":"auth/login","otp":"{{codes[mobiles[i]]}}","mobile":"{{mobiles[i]}}"}""", ct);
            var data = reply.GetProperty("data");
            tokens[i] = new Tokens(data.GetProperty("access_token").GetString()!, data.GetProperty("refresh_token").GetString()!);
        });
        return tokens;
    }

    /// <summary>One request of player <paramref name="device"/>'s device, refused replies thrown.</summary>
    public static async Task<JsonElement> SendAsync(
        HttpClient http, ITarget server, HttpMethod method, string path, string device, string? bearer, string? body, CancellationToken ct)
    {
        // The path is relative and has no leading slash, so it is appended to the base address
        // instead of replacing its path.
        using var request = new HttpRequestMessage(method, path);
        if (body is not null)
            request.Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json");
        // Code request and login pass the same number here, so both appear to come from one
        // device.
        request.Headers.Add("Device-ID", "loadgen-" + device);
        request.Headers.Add("X-API-KEY", server.ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        if (bearer is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var response = await http.SendAsync(request, ct);
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>(ct);
        // Refusal is judged by an "error" property in the body, not by the HTTP status.
        if (reply.TryGetProperty("error", out var error))
            throw new InvalidOperationException($"{path} refused: {error}");
        return reply;
    }

    [GeneratedRegex("[0-9]{4,8}")]
    private static partial Regex Code();
}
