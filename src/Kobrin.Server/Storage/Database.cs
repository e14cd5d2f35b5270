using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kobrin.Server.Storage;

/// <summary>
/// Opens connections to the configured database and runs units of work in transactions.
/// Queries are written once for both dialects: times are Unix milliseconds, ids come back with RETURNING,
/// and upserts use ON CONFLICT.
/// </summary>
public sealed class Database
{
    private const int MaxAttempts = 5;
    private readonly string _connectionString;

    public Database(DatabaseProvider provider, string connectionString)
    {
        Provider = provider;
        _connectionString = connectionString;
    }

    public DatabaseProvider Provider { get; }

    /// <summary>An open connection; the caller disposes it.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        DbConnection connection = Provider == DatabaseProvider.Sqlite
            ? new SqliteConnection(_connectionString)
            : new NpgsqlConnection(_connectionString);
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it. A write that lost a race on a unique key
    /// (two requests for the same idempotency key or ledger sequence) is run again from the start, so the
    /// second attempt sees what the winner wrote.
    /// </summary>
    public async Task<T> InTransactionAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken ct = default)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(ct);
            await using var transaction = await BeginAsync(connection, ct);
            try
            {
                var result = await work(connection, transaction);
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (DbException e) when (attempt < MaxAttempts && IsRetryable(e))
            {
                await transaction.RollbackAsync(CancellationToken.None);
            }
        }
    }

    /// <summary>True when the database refused a row because a UNIQUE constraint already held its key.</summary>
    public static bool IsUniqueViolation(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 19 && s.SqliteExtendedErrorCode is 2067 or 1555,
        PostgresException p => p.SqlState == PostgresErrorCodes.UniqueViolation,
        _ => false,
    };

    private static bool IsRetryable(DbException e) =>
        IsUniqueViolation(e) || e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected };

    private async Task<DbTransaction> BeginAsync(DbConnection connection, CancellationToken ct)
    {
        // SQLite: an immediate transaction takes the write lock at once, so read-then-write units never interleave.
        if (connection is SqliteConnection sqlite)
            return sqlite.BeginTransaction(deferred: false);
        return await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, ct);
    }

    /// <summary>Releases pooled SQLite handles so the data folder can be removed after the server stops.</summary>
    internal void ReleasePooledConnections()
    {
        if (Provider == DatabaseProvider.Sqlite)
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }
}
