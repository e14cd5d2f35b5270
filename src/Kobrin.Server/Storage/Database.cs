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
/// SQLite has one writer at a time. Its transactions here take turns in this process without holding a thread,
/// instead of meeting SQLITE_BUSY, whose retries put a pool thread to sleep for 150 ms each; and they commit
/// durably in groups (<see cref="SqliteWalSync"/>) instead of syncing the log once each, which bounded every
/// instance to one transaction per sync of the disk.
/// </summary>
public sealed class Database : IDisposable
{
    private const int MaxAttempts = 12;

    // A SQLite statement waits up to 30 s for another connection's write lock (the game writer's, another process's).
    private const string DurablePragmas = "PRAGMA busy_timeout=30000; PRAGMA synchronous=FULL;";
    private const string GroupSyncedPragmas = "PRAGMA busy_timeout=30000; PRAGMA synchronous=NORMAL;";

    private readonly string _connectionString;
    private readonly SemaphoreSlim _sqliteWriter = new(1, 1);
    private readonly object _walSyncLock = new();
    private SqliteWalSync? _walSync;
    private bool _walSyncChecked;

    public Database(DatabaseProvider provider, string connectionString)
    {
        Provider = provider;
        _connectionString = connectionString;
    }

    public DatabaseProvider Provider { get; }

    /// <summary>An open connection; the caller disposes it. A SQLite connection commits with a sync of its own.</summary>
    public Task<DbConnection> OpenAsync(CancellationToken ct = default) => OpenAsync(durableOnCommit: true, ct);

    private async Task<DbConnection> OpenAsync(bool durableOnCommit, CancellationToken ct)
    {
        var connection = Create();
        try
        {
            await connection.OpenAsync(ct);
            // Pooled connections keep what the last user set, so every open says it again.
            if (connection is SqliteConnection sqlite)
            {
                using var pragmas = sqlite.CreateCommand();
                pragmas.CommandText = durableOnCommit ? DurablePragmas : GroupSyncedPragmas;
                pragmas.ExecuteNonQuery();
            }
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
        if (Provider != DatabaseProvider.Sqlite)
            return await RunAsync(work, durableOnCommit: true, ct);
        await _sqliteWriter.WaitAsync(ct);
        T result;
        SqliteWalSync? walSync;
        try
        {
            walSync = WalSync();
            result = await RunAsync(work, durableOnCommit: walSync is null, ct);
        }
        finally
        {
            _sqliteWriter.Release();
        }
        // The next transaction runs while this one's commit reaches the disk with those of its neighbours.
        if (walSync is not null)
            await walSync.AfterCommitAsync();
        return result;
    }

    private async Task<T> RunAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, bool durableOnCommit, CancellationToken ct)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(durableOnCommit, ct);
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
    /// The group sync of a SQLite file database in WAL mode, made on first use; null for one in memory or not in
    /// WAL mode (yet: the migrations switch it), whose transactions then commit with a sync each.
    /// </summary>
    internal SqliteWalSync? WalSync()
    {
        lock (_walSyncLock)
        {
            if (_walSyncChecked)
                return _walSync;
            using var connection = (SqliteConnection)Create();
            connection.Open();
            var mode = connection.ExecuteScalar<string>("PRAGMA journal_mode");
            var path = SQLitePCL.raw.sqlite3_db_filename(connection.Handle, "main").utf8_to_string();
            if (string.IsNullOrEmpty(path))
            {
                _walSyncChecked = true;
                return null;
            }
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                return null;
            _walSyncChecked = true;
            return _walSync = new SqliteWalSync(path);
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

    public void Dispose()
    {
        lock (_walSyncLock)
        {
            _walSync?.Dispose();
            _walSync = null;
        }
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
