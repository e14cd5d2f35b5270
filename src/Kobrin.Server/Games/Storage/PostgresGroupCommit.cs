/*
 * Writes a group of game changes to PostgreSQL by turning rows into columns: each statement takes
 * one array per column, so its text and parameter count stay the same however many writes the
 * group holds. The constructor fixes the four statements and their order, and each Commit refills
 * their parameters and executes the batch. The arrays are built afresh per call, while the batch
 * and its parameters are reused, so an instance serves one Commit at a time. A failure throws out
 * of Commit, and GameWriter then disposes the instance and opens another.
 */
using Npgsql;
using NpgsqlTypes;

namespace Kobrin.Server.Games.Storage;

/// <summary>
/// PostgreSQL, over the network: a whole group is one round trip. Four prepared statements, each inserting or
/// updating all of its rows from arrays (unnest), go out as one batch; a batch without an explicit transaction
/// runs as one implicit transaction that commits (durably, with synchronous_commit on) before the server answers.
/// </summary>
internal sealed class PostgresGroupCommit : GroupCommit
{
    private readonly NpgsqlBatch _batch;
    private bool _prepared;

    public PostgresGroupCommit(NpgsqlConnection connection) : base(connection)
    {
        _batch = new NpgsqlBatch(connection);
        // The order of these Add calls is the statement number that Bind takes: 0 selections, 1
        // dice, 2 games, 3 best scores.
        Add("""
            INSERT INTO game_selections (game_id, seq, idx, value, puck_id, sync_time, turn_number, received_at)
            SELECT * FROM unnest($1, $2, $3, $4, $5, $6, $7, $8)
            """, 8, _ => NpgsqlDbType.Bigint);
        Add("INSERT INTO game_dice (game_id, idx, value) SELECT * FROM unnest($1, $2, $3)", 3, _ => NpgsqlDbType.Bigint);
        // The type callback counts from zero while SQL counts from one, so 1 and 8 mark $2
        // (status) and $9 (end_reason) as text.
        Add("""
            UPDATE games AS g SET status = u.status, score = u.score, updated_at = u.updated_at, ended_at = u.ended_at,
                bonus_used_ms = u.bonus_used_ms, away_since = u.away_since, started_at = u.started_at, end_reason = u.end_reason,
                submitted_score = u.submitted_score, result_delivered = u.result_delivered
            FROM unnest($1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11)
                AS u (id, status, score, updated_at, ended_at, bonus_used_ms, away_since, started_at, end_reason, submitted_score, result_delivered)
            WHERE g.id = u.id
            """, 11, i => i is 1 or 8 ? NpgsqlDbType.Text : NpgsqlDbType.Bigint);
        // The stored row changes only for a strictly higher score; an equal one keeps the earlier
        // session and time.
        Add("""
            INSERT INTO tournament_best_scores (tournament_id, user_id, best_score, session_id, updated_at)
            SELECT * FROM unnest($1, $2, $3, $4, $5)
            ON CONFLICT (tournament_id, user_id) DO UPDATE SET best_score = excluded.best_score,
                session_id = excluded.session_id, updated_at = excluded.updated_at
            WHERE excluded.best_score > tournament_best_scores.best_score
            """, 5, i => i == 3 ? NpgsqlDbType.Text : NpgsqlDbType.Bigint);
    }

    public override void Commit(IReadOnlyList<GameWrite> writes)
    {
        BindSelections(writes);
        BindDice(writes);
        BindRows(writes);
        // Preparing once per connection is enough, because later commits replace only parameter
        // values, never the SQL or the types.
        if (!_prepared)
        {
            _batch.Prepare();
            _prepared = true;
        }
        _batch.ExecuteNonQuery();
    }

    public override void Dispose()
    {
        _batch.Dispose();
        base.Dispose();
    }

    private void BindSelections(IReadOnlyList<GameWrite> writes)
    {
        var count = writes.Sum(w => w.Selections.Count);
        var columns = Columns(8, count);
        var row = 0;
        foreach (var write in writes)
        {
            foreach (var s in write.Selections)
            {
                columns[0][row] = write.GameId;
                columns[1][row] = s.Seq;
                columns[2][row] = s.Index;
                columns[3][row] = s.Value;
                columns[4][row] = s.PuckId;
                columns[5][row] = s.SyncTime;
                columns[6][row] = s.TurnNumber;
                columns[7][row] = s.ReceivedAtMs;
                row++;
            }
        }
        Bind(0, columns);
    }

    /// <summary>
    /// Dice are numbered on from FirstDiceIndex: with 5 and three dice, the rows get idx 5, 6 and
    /// 7.
    /// </summary>
    private void BindDice(IReadOnlyList<GameWrite> writes)
    {
        var columns = Columns(3, writes.Sum(w => w.Dice.Count));
        var row = 0;
        foreach (var write in writes)
        {
            for (var i = 0; i < write.Dice.Count; i++, row++)
            {
                columns[0][row] = write.GameId;
                columns[1][row] = write.FirstDiceIndex + i;
                columns[2][row] = write.Dice[i];
            }
        }
        Bind(1, columns);
    }

    /// <summary>
    /// One update per game and one best score per player and tournament: a statement may not touch a row twice,
    /// and the last state of a game, like the highest of its scores, is what writing them in order would leave.
    /// Rows go in id order, so two instances updating the same games lock them in the same order.
    /// </summary>
    private void BindRows(IReadOnlyList<GameWrite> writes)
    {
        var rows = new SortedDictionary<long, GameRowUpdate>();
        var best = new Dictionary<(int, long), BestScoreUpdate>();
        foreach (var write in writes)
        {
            // A write without a row update still has its selections and dice stored by the other
            // two statements.
            if (GameRowUpdate.Of(write) is not { } row)
                continue;
            // A later write of the same game replaces the earlier one, so this relies on the list
            // being in write order.
            rows[row.GameId] = row;
            // On equal scores the first one held stays, matching the strict comparison in the
            // upsert.
            if (row.Best is { } b && (!best.TryGetValue((b.TournamentId, b.UserId), out var held) || b.Score > held.Score))
                best[(b.TournamentId, b.UserId)] = b;
        }
        var games = rows.Values.ToList();
        // The arrays follow the order of $1 to $11, and int values are widened to long for the
        // bigint parameters.
        Bind(2, [
            games.Select(r => r.GameId).ToArray(), games.Select(r => r.Status).ToArray(), games.Select(r => (long)r.Score).ToArray(),
            games.Select(r => r.UpdatedAt).ToArray(), games.Select(r => r.EndedAt).ToArray(), games.Select(r => r.BonusUsedMs).ToArray(),
            games.Select(r => r.AwaySince).ToArray(), games.Select(r => r.StartedAt).ToArray(), games.Select(r => r.EndReason).ToArray(),
            games.Select(r => (long?)r.SubmittedScore).ToArray(), games.Select(r => (long)r.ResultDelivered).ToArray(),
        ]);
        var scores = best.Values.ToList();
        Bind(3, [
            scores.Select(b => (long)b.TournamentId).ToArray(), scores.Select(b => b.UserId).ToArray(), scores.Select(b => (long)b.Score).ToArray(),
            scores.Select(b => b.SessionId).ToArray(), scores.Select(b => b.UpdatedAt).ToArray(),
        ]);
    }

    /// <summary>
    /// Builds one array per column, all of the same length so that unnest pairs them by row. With
    /// zero rows the arrays are empty, unnest yields nothing and the statement inserts nothing.
    /// </summary>
    private static long[][] Columns(int width, int rows)
    {
        var columns = new long[width][];
        for (var i = 0; i < width; i++)
            columns[i] = new long[rows];
        return columns;
    }

    private void Bind(int statement, IReadOnlyList<object> columns)
    {
        var parameters = _batch.BatchCommands[statement].Parameters;
        for (var i = 0; i < columns.Count; i++)
            parameters[i].Value = columns[i];
    }

    private void Add(string sql, int columns, Func<int, NpgsqlDbType> type)
    {
        var command = new NpgsqlBatchCommand(sql);
        // Npgsql describes an array type as the Array flag combined with the element type.
        for (var i = 0; i < columns; i++)
            command.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlDbType.Array | type(i) });
        _batch.BatchCommands.Add(command);
    }
}
