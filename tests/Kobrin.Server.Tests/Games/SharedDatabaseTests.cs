/*
 * Tests that a game stays consistent while its player's sockets move between two servers sharing a
 * database. TwoServers starts both, signs a player in on the first and begins a game there; the
 * tests then close sockets, wait until the database shows the effect, and connect to the other
 * server. The waiting matters because a server may still be handling a close after the client's
 * dispose has returned, so the tests poll away_since to fix the order of events.
 */
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Profile;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

/// <summary>Two server instances in one process on one database, as behind a load balancer that sends each new socket anywhere.</summary>
public sealed class SharedDatabaseTests
{
    /// <summary>The second server shares the first one's data folder, and so its database; a game runs on the first.</summary>
    private sealed class TwoServers : IAsyncDisposable
    {
        private ServerFixture _first = null!;
        private ServerFixture _second = null!;
        private GameClient _client = null!;
        private GameFinalData _game = null!;

        public static async Task<TwoServers> StartAsync()
        {
            // The first server has to be up before the second starts, because the second is given
            // its data folder.
            var two = new TwoServers { _first = await ServerFixture.StartAsync() };
            two._second = await ServerFixture.StartAsync(dataDir: two._first.Server.DataDir);
            var token = (await two._first.SignInAsync()).access_token!;
            two._client = await GameClient.ConnectAsync(two._first.Server.SocketUrl, token, await GameTable.OpenTournamentAsync(two._first, 1));
            two._game = (await two._client.InitAsync(templateId: 1)).data!.game!;
            return two;
        }

        public void Deconstruct(out ServerFixture first, out ServerFixture second, out GameClient client, out GameFinalData game) =>
            (first, second, client, game) = (_first, _second, _client, _game);

        public async ValueTask DisposeAsync()
        {
            // A test may already have disposed this client while switching servers, so GameClient
            // has to accept a second DisposeAsync.
            await _client.DisposeAsync();
            await _second.DisposeAsync();
            await _first.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_game_follows_its_player_from_one_server_to_the_other_and_back()
    {
        await using var servers = await TwoServers.StartAsync();
        var (first, second, c, game) = servers;
        var (token, tournament) = (c.Token, c.TournamentId);
        var board = BoardState.FromDeal(game.pucks!.Where(p => p.type != Puck.UserPuckType), game.additional_pucks);
        var move = 0;
        // Plays the next die of the original deal and advances the local board by the same number,
        // so the board holds the expected score whichever server answers. As move is raised first,
        // the first call expects 60 - 1 = 59 moves left.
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
            // Waits up to about two seconds (200 times 10 ms) for the old server to record the
            // close; connecting earlier could let the resume overtake it. The query needs no WHERE
            // because the test creates a single game.
            for (var i = 0; i < 200 && await GameTable.ScalarAsync<long?>(to, "SELECT away_since FROM games") is null; i++)
                await Task.Delay(10);
            var client = await GameClient.ConnectAsync(to.Server.SocketUrl, token, tournament);
            var resumed = (await client.InitAsync()).data!.game!;
            Assert.Equal(game.session_id, resumed.session_id);
            Assert.Equal(60 - move, resumed.total_moves);
            Assert.Equal(board.Score.Total, resumed.score);
            // Dice indexes count from 1, so after two moves the dice with index 1 and 2 must no
            // longer be offered.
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
        // The game was submitted through the first server and is read back through the second, so
        // the result has to be in shared storage and not just in the first one's memory.
        Assert.Equal(board.Score.Total, await GameTable.ScalarAsync<long>(second, "SELECT best_score FROM tournament_best_scores"));
        Assert.Equal(90L, (long)(await second.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.gems);
    }

    [Fact]
    public async Task Time_away_counts_from_the_last_socket_closed_when_another_server_noticed_an_older_one_late()
    {
        await using var servers = await TwoServers.StartAsync();
        var (first, second, old, game) = servers;
        // Opened while the old socket on the first server is still connected, so for a while the
        // game has a socket on each server.
        var c = await GameClient.ConnectAsync(second.Server.SocketUrl, old.Token, old.TournamentId);
        Assert.Equal(game.session_id, (await c.InitAsync()).data!.game!.session_id);

        // The first server notices only now that the old socket is gone; the player is on the second one.
        await old.DisposeAsync();
        async Task<long?> AwaySinceAsync() => await GameTable.ScalarAsync<long?>(first, "SELECT away_since FROM games");
        for (var i = 0; i < 200 && await AwaySinceAsync() is null; i++)
            await Task.Delay(10);
        // The late close marks the game as away even though the player is connected to the second
        // server. The rest of the test shows that this older mark does not count in the end.
        Assert.NotNull(await AwaySinceAsync());
        // Each server has its own test clock; they are moved together because a time written by
        // one is later compared with the clock of the other.
        foreach (var clock in new[] { first.Clock, second.Clock })
            clock.Advance(TimeSpan.FromSeconds(30));
        Assert.NotNull((await c.SelectAsync(game.dice_dep![0].index, game.dice_dep[0].number)).data);

        await c.DisposeAsync();
        // The clock moves only when the test advances it, so the exact time of this close is
        // known. Polling for that value, not just for a non-null one, keeps the older mark from
        // ending the wait early.
        var closed = second.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        for (var i = 0; i < 200 && await AwaySinceAsync() != closed; i++)
            await Task.Delay(10);
        foreach (var clock in new[] { first.Clock, second.Clock })
            clock.Advance(TimeSpan.FromSeconds(5));
        await using var back = await GameClient.ConnectAsync(first.Server.SocketUrl, old.Token, old.TournamentId);
        // Only the 5 seconds since the last close count; measured from the older mark it would be
        // 30 + 5 = 35 seconds.
        Assert.Equal(5_000, (await back.InitAsync()).data!.game!.bonus_time_used);
    }
}
