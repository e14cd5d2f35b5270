using System.Data;
using System.Data.Common;
using Dapper;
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
    private const int MaxAttempts = 12;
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
        var connection = Create();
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

    /// <summary>An open connection for a thread that may block (the game writer's own); the caller disposes it.</summary>
    public DbConnection Open()
    {
        var connection = Create();
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private DbConnection Create() => Provider == DatabaseProvider.Sqlite
        ? new SqliteConnection(_connectionString)
        : new NpgsqlConnection(_connectionString);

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
                // A little jitter keeps a crowd of losers from colliding again in lock-step.
                await Task.Delay(Random.Shared.Next(1, 4 * attempt), ct);
            }
        }
    }

    /// <summary>
    /// Serialises the transactions that name the same <paramref name="key"/> until they end (count-then-write
    /// checks such as rate limits and entry limits). SQLite transactions here already hold the write lock.
    /// </summary>
    public async Task LockAsync(DbConnection connection, DbTransaction transaction, string key)
    {
        if (Provider == DatabaseProvider.Postgres)
            await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(hashtext(@key))", new { key }, transaction);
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

    /// <summary>Releases pooled connections so the data folder (or database) can be removed after the server stops.</summary>
    internal void ReleasePooledConnections()
    {
        if (Provider == DatabaseProvider.Sqlite)
            SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        else
            NpgsqlConnection.ClearPool(new NpgsqlConnection(_connectionString));
    }
}
