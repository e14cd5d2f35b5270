using System.Runtime.CompilerServices;
using Kobrin.Server.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// SQLite, in process: statements prepared once on the writer's connection and bound anew for every row inside
/// one transaction. They go straight to the library's own calls (bind, step, reset): a group is hundreds of
/// rows, and the provider's command and reader objects cost more per row than SQLite's insert itself.
/// With a group sync of the log (a file database in WAL mode) the connection commits with synchronous=NORMAL
/// and the sync's own thread makes each commit durable while this one already writes the next group: waiting
/// for the disk took about a third of the writer's time, and every game waited behind it. With no next group
/// waiting, the writer syncs itself: the hand-over would only add the sync thread's wake-up to every answer.
/// Selections go to game_selection_journal, which only grows at its end, and <see cref="MoveJournalSlice"/> moves
/// them into game_selections in chunks of thousands: a commit then writes a page or two of selections to the WAL
/// instead of one page of the key per game, and a chunk writes each game's page once for all of that game's rows.
/// The per-row code is compiled optimized from its first call: every game waits on this one thread, and tiered
/// compilation left it unoptimized through the first seconds of load (a quarter of the thread's time).
/// </summary>
internal sealed class SqliteGroupCommit : GroupCommit
{
    private readonly SqliteWalSync? _walSync;
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _begin;
    private readonly sqlite3_stmt _commit;
    private readonly sqlite3_stmt _rollback;
    private readonly sqlite3_stmt _selection;
    private readonly sqlite3_stmt _dice;
    private readonly sqlite3_stmt _game;
    private readonly sqlite3_stmt _best;
    private readonly sqlite3_stmt _sliceEnd;
    private readonly sqlite3_stmt _moveIn;
    private readonly sqlite3_stmt _moveOut;
    private long _movedUpTo;

    public SqliteGroupCommit(SqliteConnection connection, SqliteWalSync? walSync) : base(connection)
    {
        _walSync = walSync;
        _db = connection.Handle!;
        _begin = Prepare("BEGIN IMMEDIATE");
        _commit = Prepare("COMMIT");
        _rollback = Prepare("ROLLBACK");
        _selection = Prepare(
            """
            INSERT INTO game_selection_journal (game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at)
            VALUES (?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8)
            """);
        _dice = Prepare("INSERT INTO game_dice (game_id, idx, value) VALUES (?1, ?2, ?3)");
        _game = Prepare(
            """
            UPDATE games SET status = ?2, score = ?3, updated_at = ?4, ended_at = ?5, bonus_used_ms = ?6,
                away_since = ?7, started_at = ?8, end_reason = ?9, submitted_score = ?10, result_delivered = ?11
            WHERE id = ?1
            """);
        _best = Prepare(
            """
            INSERT INTO tournament_best_scores (tournament_id, user_id, best_score, session_id, updated_at)
            VALUES (?1, ?2, ?3, ?4, ?5)
            ON CONFLICT (tournament_id, user_id) DO UPDATE SET best_score = excluded.best_score,
                session_id = excluded.session_id, updated_at = excluded.updated_at
            WHERE excluded.best_score > tournament_best_scores.best_score
            """);
        _sliceEnd = Prepare("SELECT game_id FROM game_selection_journal WHERE game_id > ?1 ORDER BY game_id LIMIT 1 OFFSET ?2");
        _moveIn = Prepare(
            """
            INSERT INTO game_selections (game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at)
            SELECT game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at FROM game_selection_journal
            WHERE game_id > ?1 AND game_id <= ?2
            """);
        _moveOut = Prepare("DELETE FROM game_selection_journal WHERE game_id > ?1 AND game_id <= ?2");
        // What an earlier run left in the journal (a crash before its move) counts towards this writer's first move.
        using var left = Prepare("SELECT COUNT(*) FROM game_selection_journal");
        raw.sqlite3_step(left);
        JournalRows = raw.sqlite3_column_int64(left, 0);
    }

    /// <summary>Selections this connection found in the journal or has added since it last began to move it (or tried to).</summary>
    public long JournalRows { get; private set; }

    /// <summary>True while a move of the journal is under way: it goes on with the next slice after the next commit.</summary>
    public bool Moving => _movedUpTo > 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void Commit(IReadOnlyList<GameWrite> writes)
    {
        var rows = 0;
        InTransaction(() =>
        {
            foreach (var write in writes)
            {
                Write(write);
                rows += write.Selections.Count;
            }
        });
        JournalRows += rows;
    }

    /// <summary>
    /// Moves the selections of the next games (by id) into game_selections, about <paramref name="rows"/> of them,
    /// in one transaction: readers see each row in one of the two tables, and a slice cut short by a crash is undone
    /// whole, its rows still in the journal. A move goes through the games in slices, one after each commit, so the
    /// games never wait for more than a slice; each slice is a run of neighbouring games, whose rows share the key's
    /// pages. Rows that games already passed add meanwhile wait for the next move. True once the move is through.
    /// </summary>
    public bool MoveJournalSlice(int rows)
    {
        if (!Moving)
            JournalRows = 0;
        var from = _movedUpTo;
        // A refused slice ends the move; the next one starts over once the journal has grown by as much again.
        _movedUpTo = 0;
        var to = long.MaxValue;
        InTransaction(() =>
        {
            to = SliceEnd(from, rows);
            foreach (var statement in new[] { _moveIn, _moveOut })
            {
                Bind(statement, 1, from);
                Bind(statement, 2, to);
                Run(statement);
            }
        });
        _movedUpTo = to == long.MaxValue ? 0 : to;
        return !Moving;
    }

    /// <summary>The last game of a slice of about <paramref name="rows"/> rows after game <paramref name="from"/>; the end of the ids if fewer wait.</summary>
    private long SliceEnd(long from, int rows)
    {
        Bind(_sliceEnd, 1, from);
        Bind(_sliceEnd, 2, rows - 1);
        var rc = raw.sqlite3_step(_sliceEnd);
        var end = rc == raw.SQLITE_ROW ? raw.sqlite3_column_int64(_sliceEnd, 0) : long.MaxValue;
        raw.sqlite3_reset(_sliceEnd);
        if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
            SqliteException.ThrowExceptionForRC(rc, _db);
        return end;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void InTransaction(Action work)
    {
        Run(_begin);
        try
        {
            work();
            Run(_commit);
        }
        catch
        {
            // A failed COMMIT may have ended the transaction already; a rollback then has nothing to undo.
            if (raw.sqlite3_get_autocommit(_db) == 0)
                Run(_rollback);
            throw;
        }
    }

    public override void AfterCommit(Action<Exception?> durable, bool idle)
    {
        if (_walSync is null)
            durable(null);
        else if (idle)
            _walSync.SyncHere(durable);
        else
            _walSync.AfterCommit(durable);
    }

    /// <summary>Copies what the WAL holds into the database, as far as no reader still needs it; the next commit then starts the WAL over.</summary>
    public void CheckpointWal()
    {
        var rc = raw.sqlite3_wal_checkpoint_v2(_db, null, raw.SQLITE_CHECKPOINT_PASSIVE, out _, out _);
        // Busy: another checkpoint runs; the next round catches up.
        if (rc != raw.SQLITE_OK && rc != raw.SQLITE_BUSY)
            SqliteException.ThrowExceptionForRC(rc, _db);
    }

    public override void Dispose()
    {
        foreach (var statement in new[] { _begin, _commit, _rollback, _selection, _dice, _game, _best, _sliceEnd, _moveIn, _moveOut })
            statement.Dispose();
        base.Dispose();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Write(GameWrite write)
    {
        // By index: most writes carry one selection, and an enumerator of one is an object each time.
        for (var i = 0; i < write.Selections.Count; i++)
        {
            var s = write.Selections[i];
            Bind(_selection, 1, write.GameId);
            Bind(_selection, 2, s.Seq);
            Bind(_selection, 3, s.Index);
            Bind(_selection, 4, s.Value);
            Bind(_selection, 5, s.PuckId);
            Bind(_selection, 6, s.SyncTime);
            Bind(_selection, 7, s.TurnNumber);
            Bind(_selection, 8, s.ReceivedAtMs);
            Run(_selection);
        }
        for (var i = 0; i < write.Dice.Count; i++)
        {
            Bind(_dice, 1, write.GameId);
            Bind(_dice, 2, write.FirstDiceIndex + i);
            Bind(_dice, 3, write.Dice[i]);
            Run(_dice);
        }
        if (GameRowUpdate.Of(write) is not { } row)
            return;
        Bind(_game, 1, row.GameId);
        Bind(_game, 2, row.Status);
        Bind(_game, 3, row.Score);
        Bind(_game, 4, row.UpdatedAt);
        Bind(_game, 5, row.EndedAt);
        Bind(_game, 6, row.BonusUsedMs);
        Bind(_game, 7, row.AwaySince);
        Bind(_game, 8, row.StartedAt);
        Bind(_game, 9, row.EndReason);
        Bind(_game, 10, row.SubmittedScore);
        Bind(_game, 11, row.ResultDelivered);
        Run(_game);
        if (row.Best is not { } best)
            return;
        Bind(_best, 1, best.TournamentId);
        Bind(_best, 2, best.UserId);
        Bind(_best, 3, best.Score);
        Bind(_best, 4, best.SessionId);
        Bind(_best, 5, best.UpdatedAt);
        Run(_best);
    }

    /// <summary>Runs a bound statement to its end and readies it for the next row; a refusal throws as the provider's own would.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(sqlite3_stmt statement)
    {
        var handle = statement.DangerousGetHandle();
        var rc = SqliteNative.Step(handle);
        SqliteNative.Reset(handle);
        if (rc != raw.SQLITE_DONE)
            SqliteException.ThrowExceptionForRC(rc, _db);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bind(sqlite3_stmt statement, int index, long? value) =>
        Check(value is { } v
            ? SqliteNative.BindInt64(statement.DangerousGetHandle(), index, v)
            : SqliteNative.BindNull(statement.DangerousGetHandle(), index));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bind(sqlite3_stmt statement, int index, string? value) =>
        Check(value is null ? raw.sqlite3_bind_null(statement, index) : raw.sqlite3_bind_text(statement, index, value));

    private sqlite3_stmt Prepare(string sql)
    {
        Check(raw.sqlite3_prepare_v2(_db, sql, out var statement));
        return statement;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, _db);
    }
}
