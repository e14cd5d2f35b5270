using System.Text;
using System.Text.Json;
using Kobrin.Client.Scenes;
using Kobrin.Protocol;
using Kobrin.Server.Hosting;

namespace Kobrin.EndToEnd.Tests;

/// <summary>The test's own hand on the server as the player, outside the app: it signs in and posts with the app's headers.</summary>
public static class PlayerHand
{
    /// <summary>Signs in with the code from the server's SMS outbox and stores the tokens where the app reads them; returns the access token.</summary>
    public static async Task<string> SignInAsync(HttpClient http, RunningServer server, KobrinApp app, string mobile)
    {
        await PostAsync(http, server, app, "", "auth/generateOTP", $$"""{"type":"auth/generateOTP","mobile":"{{mobile}}","policies_accepted":true}""");
        var outbox = Path.Combine(server.DataDir, "sms-outbox.jsonl");
        var text = JsonDocument.Parse(File.ReadLines(outbox).Last()).RootElement.GetProperty("text").GetString()!;
        var otp = System.Text.RegularExpressions.Regex.Match(text, "[0-9]{4,8}").Value;
        var login = await PostAsync(http, server, app, "", "auth/login", $$"""{"type":"auth/login","otp":"{{otp}}","mobile":"{{mobile}}"}""");
        var data = login.GetProperty("data");
        var token = data.GetProperty("access_token").GetString()!;
        app.Data.Prefs.SetString(Constants.ACCESS_TOKEN_KEY, token);
        app.Data.Prefs.SetString(Constants.BEARER_TOKEN, token);
        app.Data.Prefs.SetString(Constants.REFRESH_TOKEN, data.GetProperty("refresh_token").GetString());
        return token;
    }

    public static async Task<JsonElement> PostAsync(HttpClient http, RunningServer server, KobrinApp app, string token, string path, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("Device-ID", app.RestApi.deviceID);
        request.Headers.Add("X-API-KEY", server.ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        if (token.Length > 0) request.Headers.TryAddWithoutValidation("Authorization", token);
        using var response = await http.SendAsync(request);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
    }
}
