using Kobrin.Protocol.Game;
using Kobrin.Protocol.Profile;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

/// <summary>Two server instances in one process on one database, as behind a load balancer that sends each new socket anywhere.</summary>
public sealed class SharedDatabaseTests
{
    [Fact]
    public async Task A_game_follows_its_player_from_one_server_to_the_other_and_back()
    {
        await using var first = await ServerFixture.StartAsync();
        await using var second = await ServerFixture.StartAsync(dataDir: first.Server.DataDir);
        var token = (await first.SignInAsync()).access_token!;
        var tournament = await GameTable.OpenTournamentAsync(first, 1);

        var c = await GameClient.ConnectAsync(first.Server.SocketUrl, token, tournament);
        var game = (await c.InitAsync(templateId: 1)).data!.game!;
        var board = BoardState.FromDeal(game.pucks!.Where(p => p.type != Puck.UserPuckType), game.additional_pucks);
        var move = 0;
        async Task PlayAsync(GameClient client)
        {
            var d = game.dice_dep![move++];
            var confirmed = (await client.SelectAsync(d.index, d.number)).data!;
            board = BoardRules.Move(board, d.number).State;
            Assert.Equal(board.Score.Total, confirmed.score);
            Assert.Equal(60 - move, confirmed.total_moves);
        }
        async Task<GameClient> MoveToAsync(GameClient from, ServerFixture to)
        {
            await from.DisposeAsync();
            for (var i = 0; i < 200 && await GameTable.ScalarAsync<long?>(to, "SELECT away_since FROM games") is null; i++)
                await Task.Delay(10);
            var client = await GameClient.ConnectAsync(to.Server.SocketUrl, token, tournament);
            var resumed = (await client.InitAsync()).data!.game!;
            Assert.Equal(game.session_id, resumed.session_id);
            Assert.Equal(60 - move, resumed.total_moves);
            Assert.Equal(board.Score.Total, resumed.score);
            Assert.DoesNotContain(resumed.dice_dep!, d => d.index <= move);
            return client;
        }

        await PlayAsync(c);
        await PlayAsync(c);
        c = await MoveToAsync(c, second);
        await PlayAsync(c);
        // The first server served this game before: what it remembered of it is out of date now.
        c = await MoveToAsync(c, first);
        await PlayAsync(c);

        await using (c)
            Assert.Equal(board.Score.Total, (await c.SubmitAsync(0)).data!.score);
        Assert.Equal(board.Score.Total, await GameTable.ScalarAsync<long>(second, "SELECT best_score FROM tournament_best_scores"));
        Assert.Equal(90L, (long)(await second.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.gems);
    }
}
