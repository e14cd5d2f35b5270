/*
 * Sends HTTP requests to the server on a test's behalf, separately from the app's own HTTP client.
 * The player calls, PostAsync and GetAsync, go through SendAsync, which adds the headers and
 * returns the parsed body without checking the status. SignInAsync builds on PostAsync and passes
 * an empty token, as it has none yet. AdminAsync stands apart, with its own address and key and a
 * status check.
 */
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
        // The last line of the outbox is taken as this player's message, so no other message may
        // be written between the request and this read.
        var outbox = Path.Combine(server.DataDir, "sms-outbox.jsonl");
        var text = JsonDocument.Parse(File.ReadLines(outbox).Last()).RootElement.GetProperty("text").GetString()!;
        // Takes the first run of four to eight digits: a text containing 4821 gives "4821".
        // Without a match the value is empty and the login goes out with an empty code.
        var otp = System.Text.RegularExpressions.Regex.Match(text, "[0-9]{4,8}").Value;
        var login = await PostAsync(http, server, app, "", "auth/login", $$"""{"type":"auth/login","otp":"{{otp}}","mobile":"{{mobile}}"}""");
        var data = login.GetProperty("data");
        var token = data.GetProperty("access_token").GetString()!;
        // The access token is stored under two keys and the refresh token under a third. LobbyRig
        // signs in before App.Start, so the app finds them when it starts.
        app.Data.Prefs.SetString(Constants.ACCESS_TOKEN_KEY, token);
        app.Data.Prefs.SetString(Constants.BEARER_TOKEN, token);
        app.Data.Prefs.SetString(Constants.REFRESH_TOKEN, data.GetProperty("refresh_token").GetString());
        return token;
    }

    public static Task<JsonElement> PostAsync(HttpClient http, RunningServer server, KobrinApp app, string token, string path, string body) =>
        SendAsync(http, server, app, token, new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") });

    public static Task<JsonElement> GetAsync(HttpClient http, RunningServer server, KobrinApp app, string token, string path) =>
        SendAsync(http, server, app, token, new HttpRequestMessage(HttpMethod.Get, path));

    /// <summary>A call of the operator API with the server's key; the reply's "data".</summary>
    public static async Task<JsonElement> AdminAsync(HttpClient http, RunningServer server, HttpMethod method, string path, string? body = null)
    {
        // The address is absolute, so the client's BaseAddress plays no part here.
        using var request = new HttpRequestMessage(method, new Uri(server.AdminUrl, path));
        if (body is not null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        request.Headers.Add("X-ADMIN-KEY", server.AdminKey);
        using var response = await http.SendAsync(request);
        // Read before the status check so that a failed assertion can show the server's answer.
        var reply = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        Assert.True(response.IsSuccessStatusCode, reply.ToString());
        return reply.GetProperty("data");
    }

    private static async Task<JsonElement> SendAsync(HttpClient http, RunningServer server, KobrinApp app, string token, HttpRequestMessage request)
    {
        using (request)
        {
            request.Headers.Add("Device-ID", app.RestApi.deviceID);
            request.Headers.Add("X-API-KEY", server.ApiKey);
            request.Headers.Add("X-CLIENT_ID", "10");
            // The token goes in exactly as the server gave it, without header format checks; an
            // empty token sends no Authorization header.
            if (token.Length > 0) request.Headers.TryAddWithoutValidation("Authorization", token);
            using var response = await http.SendAsync(request);
            // A refusal is returned as its JSON body like any other reply, so callers notice it
            // only through what they read from the element.
            return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.Clone();
        }
    }
}
