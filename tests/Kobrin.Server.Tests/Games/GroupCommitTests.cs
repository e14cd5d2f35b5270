using Kobrin.Server.Games;
using Kobrin.Server.Games.Storage;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests.Games;

/// <summary>The game writer's group commit on the fixture's database, SQLite or PostgreSQL.</summary>
public sealed class GroupCommitTests
{
    private sealed record Game(ServerFixture Server, GameSession Session, long Id, long Now) : IAsyncDisposable
    {
        public static async Task<Game> StartAsync()
        {
            var s = await ServerFixture.StartAsync();
            var token = (await s.SignInAsync()).access_token!;
            await using var client = await GameClient.ConnectAsync(s.Server.SocketUrl, token, await GameTable.OpenTournamentAsync(s, 1));
            var sessionId = (await client.InitAsync(templateId: 1)).data!.game!.session_id!;
            var session = (await s.Server.Services.GetRequiredService<GameStore>().BySessionAsync(sessionId))!;
            return new Game(s, session, await GameTable.ScalarAsync<long>(s, "SELECT id FROM games"), s.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        }

        public AcceptedSelection Selection(int seq) => new(seq, seq, Session.Train[seq - 1], 1, 1_000 + seq, seq, Now + seq);

        public async Task CommitAsync(params GameWrite[] writes)
        {
            await using var commit = await GameWriter.OpenAsync(Server.Server.Services.GetRequiredService<Database>());
            await commit.CommitAsync(writes);
        }

        public Task<long> CountAsync(string table) => GameTable.ScalarAsync<long>(Server, $"SELECT COUNT(*) FROM {table}");

        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }

    [Fact]
    public async Task A_group_with_several_writes_of_one_game_stores_all_their_rows_and_leaves_the_game_as_the_last_one()
    {
        await using var g = await Game.StartAsync();
        var dealt = g.Session.Train.Count;
        var one = g.Selection(1);
        var paused = GameLogic.Apply(g.Session, one) with { BonusUsedMs = 1_500 };
        var two = g.Selection(2);
        var ended = GameLogic.End(GameLogic.Apply(paused, two), GameEndReasons.Submitted, g.Now + 10) with { ResultDelivered = true };

        await g.CommitAsync(
            new GameWrite(g.Id, paused, [one], dealt + 1, [3, 4], RowChanged: true),
            new GameWrite(g.Id, ended, [two], 0, [], RowChanged: true),
            new GameWrite(g.Id, ended, [], 0, [], RowChanged: true));

        Assert.Equal(2, await g.CountAsync("game_selections"));
        Assert.Equal(dealt + 2, await g.CountAsync("game_dice"));
        Assert.Equal("ENDED", await GameTable.ScalarAsync<string>(g.Server, "SELECT status FROM games"));
        Assert.Equal(1_500L, await GameTable.ScalarAsync<long>(g.Server, "SELECT bonus_used_ms FROM games"));
        Assert.Equal((long)ended.Score, await GameTable.ScalarAsync<long>(g.Server, "SELECT best_score FROM tournament_best_scores"));
        var stored = (await g.Server.Server.Services.GetRequiredService<GameStore>().BySessionAsync(g.Session.SessionId))!;
        Assert.Equal([one, two], stored.Selections);
        Assert.Equal(ended.Score, stored.Score);
        Assert.True(stored.ResultDelivered);
    }

    [Fact]
    public async Task A_group_with_a_refused_write_stores_none_of_its_writes()
    {
        await using var g = await Game.StartAsync();
        var one = g.Selection(1);
        var state = GameLogic.Apply(g.Session, one) with { BonusUsedMs = 700 };

        // The same seq twice: the second write breaks the primary key, and the first may not stay behind.
        var refused = await Record.ExceptionAsync(() => g.CommitAsync(
            new GameWrite(g.Id, state, [one], 0, [], RowChanged: true),
            new GameWrite(g.Id, state, [one], 0, [], RowChanged: false)));

        Assert.True(Database.IsUniqueViolation(refused!));
        Assert.Equal(0, await g.CountAsync("game_selections"));
        Assert.Equal(0L, await GameTable.ScalarAsync<long>(g.Server, "SELECT bonus_used_ms FROM games"));
        await g.CommitAsync(new GameWrite(g.Id, state, [one], 0, [], RowChanged: true));
        Assert.Equal(1, await g.CountAsync("game_selections"));
    }
}
