using System.Data.Common;
using Dapper;
using Kobrin.Server.Monitoring;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Wallet;

/// <summary>
/// Gems and cash as a ledger. A balance is the balance_after of the newest row of (user, currency); a change
/// reads it, refuses to go below zero, and appends the next row. The database enforces both the idempotency
/// key (UNIQUE) and the row sequence (UNIQUE per user and currency), so two concurrent changes can never both
/// spend one balance: the loser's transaction fails on the constraint and is run again.
/// </summary>
public sealed class WalletLedger(Database database, TimeProvider clock)
{
    public async Task<long> BalanceAsync(long userId, string currency, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await BalanceAsync(connection, null, userId, currency);
    }

    /// <summary>Books a change in its own transaction.</summary>
    public Task<LedgerResult> ApplyAsync(LedgerChange change, CancellationToken ct = default) =>
        database.InTransactionAsync((connection, transaction) => ApplyAsync(connection, transaction, change), ct);

    /// <summary>
    /// Books a change inside the caller's transaction (run it through <see cref="Database.InTransactionAsync{T}"/>
    /// so a lost race is retried). A refusal writes nothing; the caller decides whether to go on.
    /// </summary>
    public async Task<LedgerResult> ApplyAsync(DbConnection connection, DbTransaction transaction, LedgerChange change)
    {
        var result = await BookAsync(connection, transaction, change);
        // Counted as asked: a transaction that loses a race and runs again asks again.
        ServerMetrics.LedgerOperation(change.Reason, change.Currency, result.Outcome.ToString());
        return result;
    }

    private async Task<LedgerResult> BookAsync(DbConnection connection, DbTransaction transaction, LedgerChange change)
    {
        var earlier = await connection.QuerySingleOrDefaultAsync<EarlierRow>(
            "SELECT user_id, currency, amount FROM wallet_ledger WHERE idempotency_key = @IdempotencyKey",
            change, transaction);
        // Sequence and balance come from one row in one read: a concurrent change either came before it or
        // collides with this one on (user_id, currency, seq).
        var last = await connection.QuerySingleOrDefaultAsync<(long Seq, long Balance)?>(
            """
            SELECT seq, balance_after FROM wallet_ledger
            WHERE user_id = @UserId AND currency = @Currency ORDER BY seq DESC LIMIT 1
            """,
            change, transaction);
        var (seq, balance) = last ?? (0, 0);
        if (earlier is not null)
        {
            var same = earlier.UserId == change.UserId && earlier.Currency == change.Currency && earlier.Amount == change.Amount;
            return new LedgerResult(same ? LedgerOutcome.AlreadyApplied : LedgerOutcome.KeyConflict, balance);
        }
        if (balance + change.Amount < 0)
            return new LedgerResult(LedgerOutcome.InsufficientFunds, balance);
        await connection.ExecuteAsync(
            """
            INSERT INTO wallet_ledger (user_id, currency, seq, amount, balance_after, reason, reference, idempotency_key, created_at)
            VALUES (@UserId, @Currency, @seq, @Amount, @balanceAfter, @Reason, @Reference, @IdempotencyKey, @now)
            """,
            new
            {
                change.UserId, change.Currency, seq = seq + 1, change.Amount, balanceAfter = balance + change.Amount,
                change.Reason, change.Reference, change.IdempotencyKey, now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
            },
            transaction);
        return new LedgerResult(LedgerOutcome.Applied, balance + change.Amount);
    }

    private static Task<long> BalanceAsync(DbConnection connection, DbTransaction? transaction, long userId, string currency) =>
        connection.ExecuteScalarAsync<long>(
            """
            SELECT COALESCE((SELECT balance_after FROM wallet_ledger
                             WHERE user_id = @userId AND currency = @currency ORDER BY seq DESC LIMIT 1), 0)
            """,
            new { userId, currency }, transaction);

    private sealed class EarlierRow
    {
        public long UserId { get; init; }
        public string Currency { get; init; } = "";
        public long Amount { get; init; }
    }
}
