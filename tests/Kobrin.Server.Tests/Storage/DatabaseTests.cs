using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests.Storage;

public sealed class DatabaseTests
{
    /// <summary>
    /// Read-then-write transactions from many callers at once each see the one before: none is lost, none fails
    /// busy. On SQLite they commit in groups, and a connection handed out afterwards still syncs each commit.
    /// </summary>
    [Fact]
    public async Task ConcurrentReadThenWriteTransactionsAllCountAndLeaveConnectionsDurable()
    {
        await using var s = await ServerFixture.StartAsync();
        var database = s.Server.Services.GetRequiredService<Database>();
        await using (var setup = await database.OpenAsync())
            await setup.ExecuteAsync("INSERT INTO rate_limit_counts (bucket, window_start, count) VALUES ('test', 0, 0)");

        const int callers = 200;
        await Task.WhenAll(Enumerable.Range(0, callers).Select(_ => Task.Run(() => database.InTransactionAsync(async (connection, transaction) =>
        {
            await database.LockAsync(connection, transaction, "test");
            var count = await connection.ExecuteScalarAsync<long>("SELECT count FROM rate_limit_counts WHERE bucket = 'test'", transaction: transaction);
            return await connection.ExecuteAsync("UPDATE rate_limit_counts SET count = @next WHERE bucket = 'test'", new { next = count + 1 }, transaction);
        }))));

        await using var after = await database.OpenAsync();
        Assert.Equal(callers, await after.ExecuteScalarAsync<long>("SELECT count FROM rate_limit_counts WHERE bucket = 'test'"));
        if (database.Provider == DatabaseProvider.Sqlite)
            Assert.Equal(2, await after.ExecuteScalarAsync<long>("PRAGMA synchronous"));
    }
}
