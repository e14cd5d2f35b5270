using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Dapper;
using Microsoft.Data.Sqlite;
using Database = Kobrin.Server.Storage.Database;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// The one writer of game rows. Changes from many games queue here and are committed together in one
/// transaction (group commit), so every confirmation waits for a durable commit while one sync of the
/// database file serves all the games that wrote in the meantime. SQLite runs with synchronous=FULL:
/// in WAL mode NORMAL survives a killed process but can lose the last commits on power loss, and a
/// confirmed selection must never be lost. The statements are prepared once on the writer's connection.
/// The writer's commits never checkpoint the WAL themselves (that would stall every game waiting on the
/// commit); a background loop checkpoints passively instead, beside the writes.
/// </summary>
public sealed class GameWriter : IAsyncDisposable
{
    private const int MaxBatch = 1024;
    private readonly Database _database;
    private readonly ILogger<GameWriter> _log;
    private readonly Channel<Job> _queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _loop;
    private readonly Task _checkpoints;
    private readonly CancellationTokenSource _stop = new();
    private Statements? _statements;

    public GameWriter(Database database, ILogger<GameWriter> log)
    {
        _database = database;
        _log = log;
        _loop = Task.Run(RunAsync);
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
        await _loop;
        await _stop.CancelAsync();
        await _checkpoints;
        if (_statements is not null)
            await _statements.DisposeAsync();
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
        var statements = await StatementsAsync();
        await using var transaction = await statements.Connection.BeginTransactionAsync();
        try
        {
            foreach (var job in jobs)
                await statements.WriteAsync(transaction, job.Write);
            await transaction.CommitAsync();
        }
        catch
        {
            await transaction.RollbackAsync();
            if (statements.Connection.State != ConnectionState.Open)
                _statements = null;
            throw;
        }
    }

    private async Task<Statements> StatementsAsync()
    {
        if (_statements is { Connection.State: ConnectionState.Open })
            return _statements;
        if (_statements is not null)
            await _statements.DisposeAsync();
        var connection = await _database.OpenAsync();
        if (connection is SqliteConnection)
            await connection.ExecuteAsync("PRAGMA synchronous=FULL; PRAGMA wal_autocheckpoint=0; PRAGMA cache_size=-65536;");
        _statements = new Statements(connection);
        return _statements;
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

    /// <summary>The writer's connection and its statements, bound anew for every row.</summary>
    private sealed class Statements : IAsyncDisposable
    {
        private readonly DbCommand _selection;
        private readonly DbCommand _dice;
        private readonly DbCommand _game;
        private readonly DbCommand _best;

        public Statements(DbConnection connection)
        {
            Connection = connection;
            _selection = Command(
                """
                INSERT INTO game_selections (game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at)
                VALUES (@g, @seq, @idx, @value, @puck, @sync, @turn, @received)
                """, "g", "seq", "idx", "value", "puck", "sync", "turn", "received");
            _dice = Command("INSERT INTO game_dice (game_id, idx, value) VALUES (@g, @idx, @value)", "g", "idx", "value");
            _game = Command(
                """
                UPDATE games SET status = @status, score = @score, updated_at = @now, ended_at = @ended, bonus_used_ms = @bonus,
                    away_since = @away, started_at = @started, end_reason = @reason, submitted_score = @submitted,
                    result_delivered = @delivered
                WHERE id = @g
                """, "g", "status", "score", "now", "ended", "bonus", "away", "started", "reason", "submitted", "delivered");
            _best = Command(
                """
                INSERT INTO tournament_best_scores (tournament_id, user_id, best_score, session_id, updated_at)
                VALUES (@tournament, @user, @score, @session, @now)
                ON CONFLICT (tournament_id, user_id) DO UPDATE SET best_score = excluded.best_score,
                    session_id = excluded.session_id, updated_at = excluded.updated_at
                WHERE excluded.best_score > tournament_best_scores.best_score
                """, "tournament", "user", "score", "session", "now");
        }

        public DbConnection Connection { get; }

        public async Task WriteAsync(DbTransaction transaction, GameWrite write)
        {
            foreach (var s in write.Selections)
                await RunAsync(_selection, transaction, write.GameId, s.Seq, s.Index, s.Value, s.PuckId, s.SyncTime, s.TurnNumber, s.ReceivedAtMs);
            for (var i = 0; i < write.Dice.Count; i++)
                await RunAsync(_dice, transaction, write.GameId, write.FirstDiceIndex + i, write.Dice[i]);
            var game = write.State;
            if (!write.RowChanged)
                return;
            var ended = game.Status == GameStatus.Ended;
            var now = game.EndedAtMs ?? Math.Max(game.CreatedAtMs, game.Selections.Count > 0 ? game.Selections[^1].ReceivedAtMs : 0);
            await RunAsync(_game, transaction, write.GameId, ended ? "ENDED" : "RUNNING", game.Score, now, game.EndedAtMs, game.BonusUsedMs,
                game.AwaySinceMs, game.StartedAtMs, game.EndReason, game.SubmittedScore, game.ResultDelivered ? 1 : 0);
            if (ended)
                await RunAsync(_best, transaction, game.TournamentId, game.UserId, game.Score, game.SessionId, game.EndedAtMs);
        }

        public async ValueTask DisposeAsync()
        {
            foreach (var command in new[] { _selection, _dice, _game, _best })
                await command.DisposeAsync();
            await Connection.DisposeAsync();
        }

        private static Task<int> RunAsync(DbCommand command, DbTransaction transaction, params object?[] values)
        {
            command.Transaction = transaction;
            for (var i = 0; i < values.Length; i++)
                command.Parameters[i].Value = values[i] ?? DBNull.Value;
            return command.ExecuteNonQueryAsync();
        }

        private DbCommand Command(string sql, params string[] names)
        {
            var command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var name in names)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = "@" + name;
                command.Parameters.Add(parameter);
            }
            return command;
        }
    }
}
