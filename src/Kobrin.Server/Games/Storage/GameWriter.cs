using System.Collections.Concurrent;
using System.Diagnostics;
using Dapper;
using Microsoft.Data.Sqlite;
using Kobrin.Server.Monitoring;
using Npgsql;
using Database = Kobrin.Server.Storage.Database;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// The one writer of game rows. Changes from many games queue here and are committed together in one
/// transaction (group commit), so every confirmation waits for a durable commit while one sync of the
/// database serves all the games that wrote in the meantime (<see cref="SqliteGroupCommit"/>,
/// <see cref="PostgresGroupCommit"/>). A SQLite commit is answered only once the log is synced after it: in WAL
/// mode a commit with NORMAL alone survives a killed process but can lose the last commits on power loss, and a
/// confirmed selection must never be lost. The writer does not wait for that sync; it writes the next group
/// meanwhile, and a crash before the sync loses only commits that nobody was answered for.
/// A background loop checkpoints the WAL passively, beside the writes, so the commits do not copy pages
/// themselves (that would stall every game waiting on them). Such a checkpoint can never catch up with a
/// writer that commits without pause, though, and SQLite starts the WAL over only once every frame in it is
/// copied: left alone, the WAL grew by hundreds of megabytes a minute under load. So after each background
/// checkpoint the writer copies what came in meanwhile itself, between two commits (a few pages, as the
/// background did the rest), and its next commit starts the WAL over.
/// Each lane is a thread of its own that blocks in the database: a busy thread pool (every game's socket
/// runs there) must never hold up the commit that all of them wait for, nor run their work in its place.
/// </summary>
public sealed class GameWriter : IAsyncDisposable
{
    private const int MaxBatch = 1024;

    // Selections in the SQLite journal before the writer moves them into game_selections: the more rows of each game
    // a move takes, the fewer times each page of the key is written. Whole, a move of that many rows held up every
    // game for 20 to 35 ms; in slices, one after each commit, no game waits for more than one slice.
    private const int JournalMoveRows = 8192;
    private const int JournalSliceRows = 2048;

    // SQLite has one writer at a time anyway. A PostgreSQL backend runs one statement on one core: a few
    // connections committing side by side keep more cores busy, while each game still has at most one write
    // in flight (its lock is held until the commit is durable), so a game's writes stay in order.
    private const int PostgresLanes = 4;

    private readonly Database _database;
    private readonly ILogger<GameWriter> _log;
    private readonly ConcurrentQueue<Job> _queue = new();
    private readonly ManualResetEventSlim _wake = new(false);
    private readonly Thread[] _lanes;
    private readonly Task _checkpoints;
    private readonly CancellationTokenSource _stop = new();
    private int _sleeping;
    private int _woken;
    private volatile bool _closed;
    private volatile bool _walCatchUp;

    public GameWriter(Database database, ILogger<GameWriter> log)
    {
        _database = database;
        _log = log;
        var lanes = database.Provider == Kobrin.Server.Storage.DatabaseProvider.Postgres ? PostgresLanes : 1;
        _lanes = [.. Enumerable.Range(0, lanes).Select(i => new Thread(Run) { IsBackground = true, Name = $"game writer {i + 1}" })];
        foreach (var lane in _lanes)
            lane.Start();
        _checkpoints = Task.Run(CheckpointAsync);
    }

    /// <summary>Stores the change; the task completes once its commit is durable.</summary>
    public Task WriteAsync(GameWrite write)
    {
        var job = new Job(write, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (_closed)
        {
            job.Done.SetException(new ObjectDisposedException(nameof(GameWriter)));
            return job.Done.Task;
        }
        _queue.Enqueue(job);
        // The enqueue and a lane's announcement that it sleeps are both full fences: either the lane sees the
        // job before it sleeps, or this sees the lane asleep and wakes it. One writer of a crowd wakes it.
        if (Volatile.Read(ref _sleeping) > 0 && Interlocked.Exchange(ref _woken, 1) == 0)
            _wake.Set();
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _closed = true;
        _wake.Set();
        await Task.Run(() =>
        {
            foreach (var lane in _lanes)
                lane.Join();
        });
        // A write that slipped in beside the close finds no lane any more.
        while (_queue.TryDequeue(out var late))
            late.Done.TrySetException(new ObjectDisposedException(nameof(GameWriter)));
        await _stop.CancelAsync();
        await _checkpoints;
    }

    /// <summary>One lane: takes whatever has queued up, commits it on its own connection, and again.</summary>
    private void Run()
    {
        GroupCommit? commit = null;
        var batch = new List<Job>(MaxBatch);
        var writes = new List<GameWrite>(MaxBatch);
        try
        {
            while (Take(batch))
            {
                writes.Clear();
                foreach (var job in batch)
                    writes.Add(job.Write);
                try
                {
                    commit = Commit(commit, writes, [.. batch]);
                }
                catch (Exception e) when (batch.Count > 1)
                {
                    commit = null;
                    // One failing write must not take the others down: run them one by one.
                    _log.LogWarning(e, "Group commit of {Count} game writes failed; writing them one by one", batch.Count);
                    foreach (var job in batch)
                    {
                        try
                        {
                            commit = Commit(commit, [job.Write], [job]);
                        }
                        catch (Exception alone)
                        {
                            commit = null;
                            job.Done.TrySetException(alone);
                        }
                    }
                }
                catch (Exception e)
                {
                    commit = null;
                    batch[0].Done.TrySetException(e);
                }
                if (_walCatchUp && commit is SqliteGroupCommit sqlite)
                    CatchUpWal(sqlite);
            }
        }
        finally
        {
            commit?.Dispose();
        }
    }

    /// <summary>Fills <paramref name="batch"/> with what waits, sleeping while nothing does; false once the writer is closed and drained.</summary>
    private bool Take(List<Job> batch)
    {
        batch.Clear();
        while (true)
        {
            while (batch.Count < MaxBatch && _queue.TryDequeue(out var job))
                batch.Add(job);
            if (batch.Count > 0)
                return true;
            if (_closed)
                return false;
            _wake.Reset();
            Volatile.Write(ref _woken, 0);
            Interlocked.Increment(ref _sleeping);
            if (_queue.IsEmpty && !_closed)
                _wake.Wait();
            Interlocked.Decrement(ref _sleeping);
        }
    }

    /// <summary>
    /// Commits on the lane's connection (opened when there is none), answers the jobs once the commit is durable,
    /// and hands the connection back. A failed commit closes it: the next one starts on a fresh connection, whatever
    /// state the failure left this one in.
    /// </summary>
    private GroupCommit Commit(GroupCommit? commit, IReadOnlyList<GameWrite> writes, Job[] jobs)
    {
        commit ??= Open(_database);
        var started = Stopwatch.GetTimestamp();
        try
        {
            commit.Commit(writes);
        }
        catch
        {
            commit.Dispose();
            throw;
        }
        AnswerWhenDurable(commit, jobs, idle: _queue.IsEmpty);
        // The move is counted in the time of the commit that called for it: it is the price of that commit's pages.
        if (commit is SqliteGroupCommit sqlite && (sqlite.Moving || sqlite.JournalRows >= JournalMoveRows))
            MoveJournalSlice(sqlite);
        ServerMetrics.GroupCommitted(writes.Count, Stopwatch.GetElapsedTime(started));
        return commit;
    }

    /// <summary>A failed move loses nothing: its rows stay in the journal, where every reader finds them, for the next move.</summary>
    private void MoveJournalSlice(SqliteGroupCommit sqlite)
    {
        try
        {
            sqlite.MoveJournalSlice(JournalSliceRows);
        }
        catch (Exception e)
        {
            // Never thrown on: the commit is done and answered, and must not be run again as if it had failed.
            _log.LogWarning(e, "Moving the selection journal into game_selections failed; the next move retries");
        }
    }

    private static void AnswerWhenDurable(GroupCommit commit, Job[] jobs, bool idle) =>
        commit.AfterCommit(failure =>
        {
            foreach (var job in jobs)
            {
                if (failure is null)
                    job.Done.TrySetResult();
                else
                    job.Done.TrySetException(failure);
            }
        }, idle);

    /// <summary>
    /// A checkpoint may copy commits whose sync is still to come: SQLite syncs the log before it copies any frame
    /// into the database (at NORMAL as at FULL), and syncs the database before it lets the log start over, so no
    /// commit can reach the database file without its frames being durable first, nor be overwritten before it is.
    /// </summary>
    private void CatchUpWal(SqliteGroupCommit sqlite)
    {
        _walCatchUp = false;
        try
        {
            sqlite.CheckpointWal();
        }
        catch (SqliteException e)
        {
            _log.LogWarning(e, "WAL checkpoint by the game writer failed; the next one retries");
        }
    }

    /// <summary>A new connection of the writer's kind, with its group commit.</summary>
    internal static GroupCommit Open(Database database)
    {
        var connection = database.Open();
        if (connection is NpgsqlConnection postgres)
            return new PostgresGroupCommit(postgres);
        // A commit is durable with synchronous=FULL, or with NORMAL once the group sync has synced the log after it.
        var walSync = database.WalSync();
        var synchronous = walSync is null ? "FULL" : "NORMAL";
        // The commits bypass the provider's own retries on a busy database, so SQLite waits for the lock itself.
        connection.Execute($"PRAGMA synchronous={synchronous}; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-65536; PRAGMA busy_timeout=30000;");
        return new SqliteGroupCommit((SqliteConnection)connection, walSync);
    }

    private async Task CheckpointAsync()
    {
        if (_database.Provider != Kobrin.Server.Storage.DatabaseProvider.Sqlite)
            return;
        try
        {
            await using var connection = await _database.OpenAsync(_stop.Token);
            using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                try
                {
                    await CheckpointAsync(connection);
                }
                catch (SqliteException e)
                {
                    _log.LogWarning(e, "WAL checkpoint failed; the next one retries");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>One round of the background checkpoint; the writer copies the rest after its next commit.</summary>
    internal async Task CheckpointAsync(System.Data.Common.DbConnection connection)
    {
        var (_, frames, _) = await connection.QuerySingleAsync<(long Busy, long Frames, long Copied)>("PRAGMA wal_checkpoint(PASSIVE);");
        if (frames > 0)
            _walCatchUp = true;
    }

    private sealed record Job(GameWrite Write, TaskCompletionSource Done);
}
