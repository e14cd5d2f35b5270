using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Dapper;
using Kobrin.Protocol.Game;
using Microsoft.Data.Sqlite;

namespace Kobrin.Server.Tests.Games;

/// <summary>The server as its own process, killed with SIGKILL in the middle of a game and started again on the same file.</summary>
public sealed class KilledServerTests
{
    private const string ApiKey = "killed-server-api-key";

    [Fact]
    public async Task A_game_survives_a_killed_server_process()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kobrin-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var port = FreePort();
            var server = Start(dataDir, port);
            string token;
            int tournament;
            GameFinalData game;
            List<DiceData> sent = [];
            try
            {
                using var http = await ReadyAsync(port);
                token = await SignInAsync(http, dataDir);
                tournament = await OpenTournamentAsync(dataDir);
                await using var client = await GameClient.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/game/ws"), token, tournament);
                game = (await client.InitAsync()).data!.game!;
                for (var i = 0; i < 3; i++)
                {
                    var d = game.dice_dep![i];
                    Assert.NotNull((await client.SelectAsync(d.index, d.number)).data);
                    sent.Add(new DiceData { id = 1, index = d.index, dice_number = d.number, sync_time = 1_000_001 + i });
                }
            }
            finally
            {
                server.Kill();
                await server.WaitForExitAsync();
            }

            var restarted = Start(dataDir, port);
            try
            {
                using var http = await ReadyAsync(port);
                await using var client = await GameClient.ConnectAsync(new Uri($"ws://127.0.0.1:{port}/game/ws"), token, tournament);
                var bulk = await client.BulkAsync(sent);
                Assert.Equal(3, bulk.data!.processed!.data!.Count);
                var resumed = (await client.InitAsync()).data!.game!;
                Assert.Equal(game.session_id, resumed.session_id);
                Assert.Equal(game.total_moves - 3, resumed.total_moves);
                var board = Kobrin.Server.Games.Rules.BoardState.FromDeal(game.pucks!.Where(p => p.type != Puck.UserPuckType), game.additional_pucks);
                Assert.Equal(Kobrin.Server.Games.Rules.BoardRules.Replay(board, sent.Select(d => d.dice_number)).Score.Total, resumed.score);
            }
            finally
            {
                restarted.Kill();
                await restarted.WaitForExitAsync();
            }
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Process Start(string dataDir, int port)
    {
        var assembly = typeof(Kobrin.Server.Program).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[]
        {
            assembly, "--urls", $"http://127.0.0.1:{port}", "--Kobrin:DataDir=" + dataDir, "--Kobrin:ApiKey=" + ApiKey,
            "--Kobrin:AdsKey=killed-server-ads-key", "--Kobrin:Sms:Provider=outbox", "--Logging:LogLevel:Default=Warning",
        })
            info.ArgumentList.Add(arg);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task<HttpClient> ReadyAsync(int port)
    {
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/backbone/api/v1/") };
        for (var i = 0; i < 300; i++)
        {
            try
            {
                if ((await http.GetAsync("splash/health/")).IsSuccessStatusCode)
                    return http;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the server process did not start");
    }

    private static async Task<string> SignInAsync(HttpClient http, string dataDir)
    {
        const string mobile = "9876501234";
        await PostAsync(http, "auth/generateOTP", $$"""{"type":"auth/generateOTP","mobile":"{{mobile}}","policies_accepted":true}""");
        var sms = JsonDocument.Parse(File.ReadLines(Path.Combine(dataDir, "sms-outbox.jsonl")).Last()).RootElement;
        var otp = System.Text.RegularExpressions.Regex.Match(sms.GetProperty("text").GetString()!, "[0-9]{4}").Value;
        var login = await PostAsync(http, "auth/login", $$"""{"type":"auth/login","otp":"{{otp}}","mobile":"{{mobile}}"}""");
        return login.GetProperty("data").GetProperty("access_token").GetString()!;
    }

    private static async Task<JsonElement> PostAsync(HttpClient http, string path, string body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("Device-ID", "device-kill");
        request.Headers.Add("X-API-KEY", ApiKey);
        request.Headers.Add("X-CLIENT_ID", "10");
        using var response = await http.SendAsync(request);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    private static async Task<int> OpenTournamentAsync(string dataDir)
    {
        await using var connection = new SqliteConnection($"Data Source={Path.Combine(dataDir, "kobrin.db")}");
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return await connection.ExecuteScalarAsync<int>(
            "INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at) VALUES (1, @from, @to, @to) RETURNING id",
            new { from = now - 60_000, to = now + 3_600_000 });
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
