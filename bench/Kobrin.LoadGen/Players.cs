using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;
using Kobrin.Server.Hosting;

namespace Kobrin.LoadGen;

/// <summary>Signs players in the way the app does: an OTP request, the code from the development outbox, a login.</summary>
public static partial class Players
{
    public static async Task<string[]> SignInAsync(RunningServer server, int count)
    {
        using var http = new HttpClient { BaseAddress = server.BaseUrl };
        var mobiles = Enumerable.Range(0, count).Select(i => (9_000_000_000L + i).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
            await PostAsync(http, server, "auth/generateOTP", $$"""{"type":"auth/generateOTP","mobile":"{{mobiles[i]}}","policies_accepted":true}""", i, ct));

        var codes = new Dictionary<string, string>();
        foreach (var line in File.ReadLines(Path.Combine(server.DataDir, "sms-outbox.jsonl")))
        {
            var sms = JsonDocument.Parse(line).RootElement;
            codes[sms.GetProperty("to").GetString()!] = Code().Match(sms.GetProperty("text").GetString()!).Value;
        }

        var tokens = new string[count];
        await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            var reply = await PostAsync(http, server, "auth/login", $$"""{"type":"auth/login","otp":"{{codes[mobiles[i]]}}","mobile":"{{mobiles[i]}}"}""", i, ct);
            tokens[i] = reply.GetProperty("data").GetProperty("access_token").GetString()!;
        });
        return tokens;
    }

    private static async Task<JsonElement> PostAsync(HttpClient http, RunningServer server, string path, string body, int device, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
        request.Headers.Add("Device-ID", "loadgen-" + device);
        request.Headers.Add("X-API-KEY", server.ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        using var response = await http.SendAsync(request, ct);
        var reply = await response.Content.ReadFromJsonAsync<JsonElement>(ct);
        if (reply.TryGetProperty("error", out var error))
            throw new InvalidOperationException($"{path} refused: {error}");
        return reply;
    }

    [GeneratedRegex("[0-9]{4,8}")]
    private static partial Regex Code();
}
