using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Kobrin.Server.Storage;
using Microsoft.Data.Sqlite;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// The one writer of game rows. Writes from many games queue here and are committed together in one
/// transaction (group commit), so every confirmation waits for a durable commit while one sync of the
/// database file serves all the games that wrote in the meantime. SQLite runs with synchronous=FULL:
/// in WAL mode NORMAL survives a killed process but can lose the last commits on power loss, and a
/// confirmed selection must never be lost.
/// </summary>
public sealed class GameWriter : IAsyncDisposable
{
    private const int MaxBatch = 512;
    private readonly Database _database;
    private readonly ILogger<GameWriter> _log;
    private readonly Channel<Job> _queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private DbConnection? _connection;

    public GameWriter(Database database, ILogger<GameWriter> log)
    {
        _database = database;
        _log = log;
        _loop = Task.Run(RunAsync);
    }

    /// <summary>Runs the work in a committed transaction; the task completes once the commit is durable.</summary>
    public Task WriteAsync(Func<DbConnection, DbTransaction, Task> work)
    {
        var job = new Job(work, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        if (!_queue.Writer.TryWrite(job))
            job.Done.SetException(new ObjectDisposedException(nameof(GameWriter)));
        return job.Done.Task;
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _loop;
        if (_connection is not null)
            await _connection.DisposeAsync();
    }

    private async Task RunAsync()
    {
        var batch = new List<Job>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var job))
                batch.Add(job);
            try
            {
                await CommitAsync(batch);
                foreach (var job in batch)
                    job.Done.TrySetResult();
            }
            catch (Exception e) when (batch.Count > 1)
            {
                // One failing write must not take the others down: run them one by one.
                _log.LogWarning(e, "Group commit of {Count} game writes failed; writing them one by one", batch.Count);
                foreach (var job in batch)
                    await CommitAloneAsync(job);
            }
            catch (Exception e)
            {
                batch[0].Done.TrySetException(e);
            }
        }
    }

    private async Task CommitAloneAsync(Job job)
    {
        try
        {
            await CommitAsync([job]);
            job.Done.TrySetResult();
        }
        catch (Exception e)
        {
            job.Done.TrySetException(e);
        }
    }

    private async Task CommitAsync(IReadOnlyList<Job> jobs)
    {
        var connection = await ConnectionAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        try
        {
            foreach (var job in jobs)
                await job.Work(connection, transaction);
            await transaction.CommitAsync();
        }
        catch
        {
            await transaction.RollbackAsync();
            throw;
        }
    }

    private async Task<DbConnection> ConnectionAsync()
    {
        if (_connection is { State: System.Data.ConnectionState.Open })
            return _connection;
        if (_connection is not null)
            await _connection.DisposeAsync();
        _connection = await _database.OpenAsync();
        if (_connection is SqliteConnection)
            await _connection.ExecuteAsync("PRAGMA synchronous=FULL;");
        return _connection;
    }

    private sealed record Job(Func<DbConnection, DbTransaction, Task> Work, TaskCompletionSource Done);
}
