/*
 * Drives the game writer's commits against a running test server and checks what they leave in the
 * database, through raw SQL and through GameStore. Each test starts its own Game, builds
 * successive GameSession states in memory with GameLogic, wraps them in GameWrite records and
 * hands them to a commit object or to the server's own GameWriter. States have to be carried from
 * write to write, because a later one is applied on top of the one before. The tests of the
 * journal and the WAL return early unless the provider is SQLite.
 */
using Dapper;
using Kobrin.Server.Games;
using Kobrin.Server.Games.Storage;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests.Games;

/// <summary>The game writer's group commit on the fixture's database, SQLite or PostgreSQL.</summary>
public sealed class GroupCommitTests
{
    /// <summary>
    /// Owns the server: disposing the record stops the fixture. Session is the game as stored
    /// before any selection and doesn't follow later commits, so tests keep their own current
    /// state. Now is read once, which keeps the times in the selections repeatable.
    /// </summary>
    private sealed record Game(ServerFixture Server, GameSession Session, long Id, long Now) : IAsyncDisposable
    {
        public static async Task<Game> StartAsync()
        {
            var s = await ServerFixture.StartAsync();
            var token = (await s.SignInAsync()).access_token!;
            // The client is needed just to have the server create the game; it is disconnected
            // when this method returns, before a test commits anything.
            await using var client = await GameClient.ConnectAsync(s.Server.SocketUrl, token, await GameTable.OpenTournamentAsync(s, 1));
            var sessionId = (await client.InitAsync(templateId: 1)).data!.game!.session_id!;
            var session = (await s.Server.Services.GetRequiredService<GameStore>().BySessionAsync(sessionId))!;
            // The query has no filter because the new database holds a single game at this point.
            return new Game(s, session, await GameTable.ScalarAsync<long>(s, "SELECT id FROM games"), s.Clock.GetUtcNow().ToUnixTimeMilliseconds());
        }

        public AcceptedSelection Selection(int seq) => Selection(Session, seq);

        /// <summary>
        /// Counts seq from 1, so seq 1 takes Train[0], 1_001 and Now + 1. A seq above the length of
        /// the train throws.
        /// </summary>
        public AcceptedSelection Selection(GameSession game, int seq) => new(seq, seq, game.Train[seq - 1], 1, 1_000 + seq, seq, Now + seq);

        /// <summary>A game of another player in the same tournament, made after this one (so with the next id).</summary>
        public async Task<(GameSession Session, long Id)> AnotherGameAsync()
        {
            var token = (await Server.SignInAsync("9123456780", "device-2")).access_token!;
            await using var client = await GameClient.ConnectAsync(Server.Server.SocketUrl, token, Session.TournamentId);
            var sessionId = (await client.InitAsync(templateId: 1)).data!.game!.session_id!;
            var session = (await Server.Server.Services.GetRequiredService<GameStore>().BySessionAsync(sessionId))!;
            // Two games exist by now, so the id has to be looked up by session.
            return (session, await GameTable.ScalarAsync<long>(Server, "SELECT id FROM games WHERE session_id = @sessionId", new { sessionId }));
        }

        /// <summary>
        /// Commits the given writes as one group through a commit object opened for this call. An
        /// exception from the commit reaches the caller after that object is disposed.
        /// </summary>
        public void Commit(params GameWrite[] writes)
        {
            using var commit = GameWriter.Open(Server.Server.Services.GetRequiredService<Database>());
            commit.Commit(writes);
        }

        public Task<long> SelectionsAsync() => GameTable.ScalarAsync<long>(Server, GameTable.SelectionCount);

        /// <summary>
        /// The table name goes straight into the SQL, since a parameter can't stand for a table;
        /// callers pass literals.
        /// </summary>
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
        // Built on paused, not on the first session, so it carries both selections and the 1_500
        // of bonus time that is checked below.
        var ended = GameLogic.End(GameLogic.Apply(paused, two), GameEndReasons.Submitted, g.Now + 10) with { ResultDelivered = true };

        // Dice positions count from 1, so the two new dice go to dealt + 1 and dealt + 2. The
        // writes with an empty dice list pass 0 as the position. The third write brings no rows of
        // its own and repeats the final state.
        g.Commit(
            new GameWrite(g.Id, paused, [one], dealt + 1, [3, 4], RowChanged: true),
            new GameWrite(g.Id, ended, [two], 0, [], RowChanged: true),
            new GameWrite(g.Id, ended, [], 0, [], RowChanged: true));

        Assert.Equal(2, await g.SelectionsAsync());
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

        // The first dice dealt again: the second write breaks the key of the dealt dice, and the first may not stay behind.
        var refused = Record.Exception(() => g.Commit(
            new GameWrite(g.Id, state, [one], 0, [], RowChanged: true),
            new GameWrite(g.Id, state, [], 1, [3], RowChanged: false)));

        // Makes sure the group failed on the duplicate key and not for some other reason, which
        // would make the checks below meaningless.
        Assert.True(Database.IsUniqueViolation(refused!));
        Assert.Equal(0, await g.SelectionsAsync());
        Assert.Equal(0L, await GameTable.ScalarAsync<long>(g.Server, "SELECT bonus_used_ms FROM games"));
        // The first write goes through when sent alone by a newly opened commit object, so the
        // refused group left nothing behind that blocks later writes.
        g.Commit(new GameWrite(g.Id, state, [one], 0, [], RowChanged: true));
        Assert.Equal(1, await g.SelectionsAsync());
    }

    // Where a game's rows sit when it is read back: all in the journal, split between the journal and the keyed
    // table (moved after some), all moved; and, last, a move refused by a broken row, which must leave every row
    // where readers find it while writes go on.
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    [InlineData(2, true)]
    public async Task A_game_reads_back_whole_wherever_its_selections_wait(int movedAfter, bool moveRefused)
    {
        await using var g = await Game.StartAsync();
        var database = g.Server.Server.Services.GetRequiredService<Database>();
        if (database.Provider != DatabaseProvider.Sqlite)
            return;
        var state = g.Session;
        var selections = new List<AcceptedSelection>();
        using (var commit = (SqliteGroupCommit)GameWriter.Open(database))
        {
            for (var seq = 1; seq <= 5; seq++)
            {
                var selection = g.Selection(seq);
                selections.Add(selection);
                state = GameLogic.Apply(state, selection);
                commit.Commit([new GameWrite(g.Id, state, [selection], 0, [], RowChanged: false)]);
                // With movedAfter 0 this never matches, as seq runs from 1 to 5, and everything
                // stays in the journal.
                if (seq != movedAfter)
                    continue;
                if (moveRefused)
                {
                    // A row the journal should never hold (a selection stored twice) makes the keyed table refuse the move.
                    await GameTable.ScalarAsync<long>(g.Server,
                        "INSERT INTO game_selection_journal SELECT * FROM game_selection_journal WHERE seq = 1 RETURNING seq");
                    Assert.ThrowsAny<Microsoft.Data.Sqlite.SqliteException>(() => commit.MoveJournalSlice(100));
                    // The duplicate was inserted last and so has the highest rowid; deleting that
                    // row leaves the valid selections 1 and 2 in place.
                    await GameTable.ScalarAsync<long>(g.Server, "DELETE FROM game_selection_journal WHERE rowid = (SELECT MAX(rowid) FROM game_selection_journal) RETURNING seq");
                }
                else
                {
                    // MoveJournalSlice returns true once the move is complete, so it is called
                    // until then.
                    while (!commit.MoveJournalSlice(100))
                    {
                    }
                }
            }
        }

        var stored = (await g.Server.Server.Services.GetRequiredService<GameStore>().BySessionAsync(g.Session.SessionId))!;
        Assert.Equal(selections, stored.Selections);
        // The writes all had RowChanged: false, so the score must come back right without the
        // game's row having been marked as changed.
        Assert.Equal(state.Score, stored.Score);
        // A refused move counts as none: movedAfter 2 gives 2 moved and 3 waiting, or 0 and 5 when
        // refused.
        var moved = moveRefused ? 0 : movedAfter;
        Assert.Equal(moved, await g.CountAsync("game_selections"));
        Assert.Equal(5 - moved, await g.CountAsync("game_selection_journal"));
        // A writer opened later (a restarted server) counts what it finds there towards its first move.
        using var restarted = (SqliteGroupCommit)GameWriter.Open(database);
        Assert.Equal(5 - moved, restarted.JournalRows);
    }

    [Fact]
    public async Task A_move_takes_the_journal_in_slices_of_neighbouring_games_and_leaves_rows_added_behind_it_for_the_next()
    {
        await using var g = await Game.StartAsync();
        var database = g.Server.Server.Services.GetRequiredService<Database>();
        if (database.Provider != DatabaseProvider.Sqlite)
            return;
        var (other, otherId) = await g.AnotherGameAsync();
        var games = new Dictionary<long, GameSession> { [g.Id] = g.Session, [otherId] = other };
        GameWrite Play(long id, int seq)
        {
            // Takes the game's latest state from the dictionary and puts the new one back, so
            // calls for one game must come in seq order.
            var selection = g.Selection(games[id], seq);
            games[id] = GameLogic.Apply(games[id], selection);
            return new GameWrite(id, games[id], [selection], 0, [], RowChanged: false);
        }
        using var commit = (SqliteGroupCommit)GameWriter.Open(database);

        // The two games alternate here, so neither game's rows are adjacent in the order of
        // writing.
        commit.Commit([Play(g.Id, 1), Play(otherId, 1), Play(g.Id, 2), Play(otherId, 2)]);
        Assert.False(commit.MoveJournalSlice(2));
        Assert.Equal((2L, 2L), (await g.CountAsync("game_selections"), await g.CountAsync("game_selection_journal")));
        // Lands in the middle of a move that began with four rows; it must neither be lost nor
        // prolong that move.
        commit.Commit([Play(g.Id, 3)]);
        Assert.False(commit.MoveJournalSlice(2));
        // The second and third calls together move the remaining two of the first four rows, and
        // only the third reports the end.
        Assert.True(commit.MoveJournalSlice(2));

        Assert.Equal((4L, 1L), (await g.CountAsync("game_selections"), await g.CountAsync("game_selection_journal")));
        var store = g.Server.Server.Services.GetRequiredService<GameStore>();
        // The first game is now split, with selections 1 and 2 in the keyed table and 3 in the
        // journal, yet both games must read back in full.
        foreach (var game in games.Values)
            Assert.Equal(game.Selections, (await store.BySessionAsync(game.SessionId))!.Selections);
    }

    [Fact]
    public async Task After_a_background_checkpoint_the_writer_starts_the_wal_over_while_writes_go_on()
    {
        await using var g = await Game.StartAsync();
        var database = g.Server.Server.Services.GetRequiredService<Database>();
        if (database.Provider != DatabaseProvider.Sqlite)
            return;
        // Uses the server's own writer, because the checkpoint and the writes that follow it have
        // to go through the same instance.
        var writer = g.Server.Server.Services.GetRequiredService<GameWriter>();
        var wal = Path.Combine(g.Server.Server.DataDir, "kobrin.db-wal");
        var state = g.Session;
        var seq = 0;
        async Task WriteAsync(int count)
        {
            for (var i = 0; i < count; i++)
            {
                // Built by hand because g.Selection would need a train element for each of the 121
                // selections. Arguments are evaluated from left to right, so those after ++seq see
                // the new number.
                var selection = new AcceptedSelection(++seq, 0, 0, 1, 1_000 + seq, seq, g.Now + seq);
                state = GameLogic.Apply(state, selection);
                await writer.WriteAsync(new GameWrite(g.Id, state, [selection], 0, [], RowChanged: false));
            }
        }

        await WriteAsync(40);
        // As under load, commits land while the checkpoint runs: here a reader's snapshot keeps it from copying them.
        await using (var reader = (Microsoft.Data.Sqlite.SqliteConnection)await database.OpenAsync())
        {
            await using var snapshot = reader.BeginTransaction(deferred: true);
            // A deferred transaction takes its snapshot at the first read, not at its start.
            // Without this query the next 40 writes would not be held back from the checkpoint.
            await reader.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM game_selections", transaction: snapshot);
            await WriteAsync(40);
            await using var connection = await database.OpenAsync();
            await writer.CheckpointAsync(connection);
        }
        // The writer copies what the checkpoint left after this commit; the one after it writes from the WAL's start.
        await WriteAsync(1);
        // Measured after the reader has closed and one more write has gone through, as an open
        // snapshot would keep the WAL from starting over.
        var size = new FileInfo(wal).Length;
        await WriteAsync(40);

        // SQLite reuses the WAL file from its start without shrinking it, so 40 more writes leave
        // the size alone if it started over and enlarge it if they were appended.
        Assert.True(new FileInfo(wal).Length <= size, $"the WAL grew from {size} to {new FileInfo(wal).Length} bytes");
        // 40 + 40 + 1 + 40 writes, counted over both tables, so it doesn't matter which of them
        // have been moved.
        Assert.Equal(121, await g.SelectionsAsync());
    }
}
