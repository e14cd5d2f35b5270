using System.Diagnostics;
using System.Threading.Channels;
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
/// <see cref="PostgresGroupCommit"/>). SQLite runs with synchronous=FULL: in WAL mode NORMAL survives a
/// killed process but can lose the last commits on power loss, and a confirmed selection must never be lost.
/// The writer's commits never checkpoint the WAL themselves (that would stall every game waiting on the
/// commit); a background loop checkpoints passively instead, beside the writes.
/// </summary>
public sealed class GameWriter : IAsyncDisposable
{
    private const int MaxBatch = 1024;

    // SQLite has one writer at a time anyway. A PostgreSQL backend runs one statement on one core: a few
    // connections committing side by side keep more cores busy, while each game still has at most one write
    // in flight (its lock is held until the commit is durable), so a game's writes stay in order.
    private const int PostgresLanes = 4;

    private readonly Database _database;
    private readonly ILogger<GameWriter> _log;
    private readonly Channel<Job> _queue = Channel.CreateUnbounded<Job>();
    private readonly Task[] _lanes;
    private readonly Task _checkpoints;
    private readonly CancellationTokenSource _stop = new();

    public GameWriter(Database database, ILogger<GameWriter> log)
    {
        _database = database;
        _log = log;
        var lanes = database.Provider == Kobrin.Server.Storage.DatabaseProvider.Postgres ? PostgresLanes : 1;
        _lanes = [.. Enumerable.Range(0, lanes).Select(_ => Task.Run(RunAsync))];
        _checkpoints = Task.Run(CheckpointAsync);
    }

    /// <summary>Stores the change; the task completes once its commit is durable.</summary>
    public Task WriteAsync(GameWrite write)
    {
        var job = new Job(write, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(job))
            job.Done.SetException(new ObjectDisposedException(nameof(GameWriter)));
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await Task.WhenAll(_lanes);
        await _stop.CancelAsync();
        await _checkpoints;
    }

    /// <summary>One lane: takes whatever has queued up, commits it on its own connection, and again.</summary>
    private async Task RunAsync()
    {
        GroupCommit? commit = null;
        var batch = new List<Job>(MaxBatch);
        try
        {
            while (await _queue.Reader.WaitToReadAsync())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var job))
                    batch.Add(job);
                if (batch.Count == 0)
                    continue;
                try
                {
                    commit = await CommitAsync(commit, batch);
                    foreach (var job in batch)
                        job.Done.TrySetResult();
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
                            commit = await CommitAsync(commit, [job]);
                            job.Done.TrySetResult();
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
            }
        }
        finally
        {
            if (commit is not null)
                await commit.DisposeAsync();
        }
    }

    /// <summary>
    /// Commits on the lane's connection (opened when there is none) and hands it back. A failed commit closes
    /// it: the next one starts on a fresh connection, whatever state the failure left this one in.
    /// </summary>
    private async Task<GroupCommit> CommitAsync(GroupCommit? commit, IReadOnlyList<Job> jobs)
    {
        commit ??= await OpenAsync(_database);
        try
        {
            var started = Stopwatch.GetTimestamp();
            await commit.CommitAsync([.. jobs.Select(j => j.Write)]);
            ServerMetrics.GroupCommitted(jobs.Count, Stopwatch.GetElapsedTime(started));
            return commit;
        }
        catch
        {
            await commit.DisposeAsync();
            throw;
        }
    }

    /// <summary>A new connection of the writer's kind, with its group commit.</summary>
    internal static async Task<GroupCommit> OpenAsync(Database database)
    {
        var connection = await database.OpenAsync();
        if (connection is NpgsqlConnection postgres)
            return new PostgresGroupCommit(postgres);
        await connection.ExecuteAsync("PRAGMA synchronous=FULL; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-65536;");
        return new SqliteGroupCommit(connection);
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
                    await connection.ExecuteAsync("PRAGMA wal_checkpoint(PASSIVE);");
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

    private sealed record Job(GameWrite Write, TaskCompletionSource Done);
}
