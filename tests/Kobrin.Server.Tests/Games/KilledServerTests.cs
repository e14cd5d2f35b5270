/*
 * Plays three moves against a server running as a separate process, kills it, starts another on
 * the same data folder and checks that the game resumes with its moves and score intact. The
 * token, tournament id, deal and sent dice are declared outside the first server's scope because
 * the second half reconnects with them and compares against them. The expected score comes from
 * replaying those dice through the rules module, not from an earlier server reply.
 */
using System.Text.Json;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

/// <summary>The server as its own process, killed with SIGKILL in the middle of a game and started again on the same data folder.</summary>
public sealed class KilledServerTests
{
    [Fact]
    public async Task A_game_survives_a_killed_server_process()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "kobrin-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            string token;
            int tournament;
            GameFinalData game;
            List<DiceData> sent = [];
            await using (var server = await ServerProcess.StartAsync(dataDir))
            {
                token = (await server.SignInAsync("9876501234")).GetProperty("access_token").GetString()!;
                tournament = await OpenTournamentAsync(server);
                await using var client = await GameClient.ConnectAsync(server.SocketUrl, token, tournament);
                game = (await client.InitAsync()).data!.game!;
                for (var i = 0; i < 3; i++)
                {
                    var d = game.dice_dep![i];
                    Assert.NotNull((await client.SelectAsync(d.index, d.number)).data);
                    // Recorded only after the server confirmed the move, in the form the bulk
                    // request takes.
                    sent.Add(new DiceData { id = 1, index = d.index, dice_number = d.number, sync_time = 1_000_001 + i });
                }
                // The client's socket is still open here, so the server gets no orderly close in
                // which it could save the game.
                await server.KillAsync();
            }

            await using var restarted = await ServerProcess.StartAsync(dataDir);
            await using (var client = await GameClient.ConnectAsync(restarted.SocketUrl, token, tournament))
            {
                // These moves were already confirmed before the kill, so this sends them a second
                // time. All three must be reported as processed, yet total_moves below may have
                // dropped by 3 only, not by 6.
                var bulk = await client.BulkAsync(sent);
                Assert.Equal(3, bulk.data!.processed!.data!.Count);
                var resumed = (await client.InitAsync()).data!.game!;
                Assert.Equal(game.session_id, resumed.session_id);
                Assert.Equal(game.total_moves - 3, resumed.total_moves);
                var board = BoardState.FromDeal(game.pucks!.Where(p => p.type != Puck.UserPuckType), game.additional_pucks);
                Assert.Equal(BoardRules.Replay(board, sent.Select(d => d.dice_number)).Score.Total, resumed.score);
            }
        }
        finally
        {
            await ServerProcess.RemoveAsync(dataDir);
        }
    }

    /// <summary>A tournament of template 1 open from a minute ago for an hour, made through the operator API.</summary>
    public static async Task<int> OpenTournamentAsync(ServerProcess server)
    {
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var reply = await server.AdminAsync(HttpMethod.Post, "tournaments",
            JsonSerializer.Serialize(new { template_id = 1, starts_at = now - 60_000, ends_at = now + 3_600_000, result_out_at = now + 3_600_000 }));
        return (int)reply.GetProperty("data").GetProperty("tournament_id").GetInt64();
    }
}
