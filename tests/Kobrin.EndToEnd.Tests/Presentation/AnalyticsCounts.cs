using System.Net.Http.Json;
using System.Text.Json;

namespace Kobrin.EndToEnd.Tests.Presentation;

/// <summary>Reads the operator API's analytics counts: each event name the server has stored, with its count.</summary>
public static class AnalyticsCounts
{
    public static async Task<Dictionary<string, long>> ReadAsync(HttpClient http, Uri adminUrl, string adminKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(adminUrl, $"analytics?from=0&to={long.MaxValue}"));
        request.Headers.Add("X-ADMIN-KEY", adminKey);
        using var reply = await http.SendAsync(request);
        var json = await reply.Content.ReadFromJsonAsync<JsonElement>();
        return json.GetProperty("data").GetProperty("events").EnumerateArray()
            .ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("count").GetInt64());
    }
}
