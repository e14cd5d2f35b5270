using System.Data.Common;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// SQLite, in process: statements prepared once on the writer's connection and bound anew for every row inside
/// one transaction, each a call into the library rather than a round trip.
/// </summary>
internal sealed class SqliteGroupCommit : GroupCommit
{
    private readonly DbCommand _selection;
    private readonly DbCommand _dice;
    private readonly DbCommand _game;
    private readonly DbCommand _best;

    public SqliteGroupCommit(DbConnection connection) : base(connection)
    {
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

    public override async Task CommitAsync(IReadOnlyList<GameWrite> writes)
    {
        await using var transaction = await Connection.BeginTransactionAsync();
        try
        {
            foreach (var write in writes)
                await WriteAsync(transaction, write);
            await transaction.CommitAsync();
        }
        catch
        {
            await transaction.RollbackAsync();
            throw;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        foreach (var command in new[] { _selection, _dice, _game, _best })
            await command.DisposeAsync();
        await base.DisposeAsync();
    }

    private async Task WriteAsync(DbTransaction transaction, GameWrite write)
    {
        foreach (var s in write.Selections)
            await RunAsync(_selection, transaction, write.GameId, s.Seq, s.Index, s.Value, s.PuckId, s.SyncTime, s.TurnNumber, s.ReceivedAtMs);
        for (var i = 0; i < write.Dice.Count; i++)
            await RunAsync(_dice, transaction, write.GameId, write.FirstDiceIndex + i, write.Dice[i]);
        if (GameRowUpdate.Of(write) is not { } row)
            return;
        await RunAsync(_game, transaction, row.GameId, row.Status, row.Score, row.UpdatedAt, row.EndedAt, row.BonusUsedMs,
            row.AwaySince, row.StartedAt, row.EndReason, row.SubmittedScore, row.ResultDelivered);
        if (row.Best is { } best)
            await RunAsync(_best, transaction, best.TournamentId, best.UserId, best.Score, best.SessionId, best.UpdatedAt);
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
