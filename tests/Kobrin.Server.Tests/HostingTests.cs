/*
 * Tests what surrounds the server's start and stop: a refused configuration, requests sent during
 * start-up, an abandoned start, file permissions, the OTP key, and migrations in both database
 * dialects. Several tests create a folder of their own under the temp directory, run one or two
 * servers over it and delete it at the end. Where the database may live outside that folder,
 * TestDatabase.DropAsync is called with the same path before the folder goes.
 */
using Dapper;
using Kobrin.Server.Hosting;
using Kobrin.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Configuration;

namespace Kobrin.Server.Tests;

public sealed class HostingTests
{
    [Fact]
    public async Task TheOutboxIsRefusedOnANonLoopbackAddress()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kobrin-test-" + Guid.NewGuid().ToString("N"));
        var builder = WebApplication.CreateBuilder();
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Kobrin:DataDir"] = dir,
            ["Kobrin:ApiKey"] = "a-test-key",
            ["Kobrin:AdsKey"] = "a-test-ads-key",
            ["Kobrin:Sms:Provider"] = "outbox",
        });
        builder.WebHost.UseUrls("http://0.0.0.0:0");
        Program.AddServices(builder);
        await using var app = builder.Build();
        var refusal = await Assert.ThrowsAsync<InvalidOperationException>(() => Program.StartAsync(app));
        Assert.Contains("loopback", refusal.Message);
        // Delete throws if the folder is missing, so this also relies on the folder having been
        // created before the start was refused.
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task ARequestSentWhileTheServerStartsIsAnsweredOnceItIsUpAndAnAbandonedStartLeavesThePortFree()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kobrin-test-" + Guid.NewGuid().ToString("N"));
        int first;
        // Begin returns without waiting for the start to finish, but the address is already known,
        // so a client can connect at once.
        await using (var starting = KobrinServer.Begin(new KobrinServerOptions { DataDir = dir }))
        {
            first = starting.Address.Port;
            // Asked before the start can have finished: the connection waits in the port's queue.
            using var http = new HttpClient();
            var live = await http.GetStringAsync(new Uri(starting.Address.BaseUrl, "/health/live"));
            Assert.Equal("Healthy", live);
            // Ready is deliberately not awaited: an answered request must already mean that the
            // start has completed.
            Assert.True(starting.Ready.IsCompletedSuccessfully);
        }
        // Stopped, the server lets go of its port: a client is refused at once instead of waiting in a queue nobody reads.
        await AssertRefusedAsync(first);
        var abandoned = KobrinServer.Begin(new KobrinServerOptions { DataDir = dir });
        var port = abandoned.Address.Port;
        // Disposed without waiting for Ready, so the start may be cut short at any stage and must
        // still release the port.
        await abandoned.DisposeAsync();
        await AssertRefusedAsync(port);
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Expects the connection to be refused outright. A port that was still held would let the
    /// connect succeed, and the assertion would fail.
    /// </summary>
    private static async Task AssertRefusedAsync(int port)
    {
        using var client = new System.Net.Sockets.TcpClient();
        var refused = await Assert.ThrowsAsync<System.Net.Sockets.SocketException>(() => client.ConnectAsync(System.Net.IPAddress.Loopback, port));
        Assert.Equal(System.Net.Sockets.SocketError.ConnectionRefused, refused.SocketErrorCode);
    }

    [Fact]
    public async Task TheDataFolderAndItsFilesAreTheOwnersAlone()
    {
        // Windows has no Unix file modes and GetUnixFileMode throws there, so the test passes
        // without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        await using var s = await ServerFixture.StartAsync();
        // The sign-in makes the server write its files; reading the mode of a missing file throws,
        // so the ones listed below must exist by then.
        await s.SignInAsync();
        var dir = s.Server.DataDir;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        // On PostgreSQL the database lives elsewhere and the OTP key is a setting.
        var files = s.Server.Services.GetRequiredService<Database>().Provider == DatabaseProvider.Sqlite
            ? new[] { "kobrin.db", "kobrin.db-wal", "kobrin.db-shm", "sms-outbox.jsonl", "otp.key" }
            : ["sms-outbox.jsonl"];
        // Mode 600 for the files, against 700 for the folder, which needs the execute bit to be
        // entered.
        foreach (var file in files)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, file)));
    }

    [Fact]
    public async Task TheOtpHashesNeedTheKeyOutsideTheDatabase()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Auth:OtpKey"] = "a-key-of-sixteen-or-more" });
        await s.RequestOtpAsync("9876543210");
        var code = s.LastOtp("9876543210");
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        // QuerySingle throws unless there is exactly one row, so the test may request only one OTP
        // before this.
        var (salt, hash) = await connection.QuerySingleAsync<(byte[] Salt, byte[] Hash)>("SELECT salt, code_hash FROM otps");
        // The salt is stored beside the hash, so a hash keyed by the salt alone could be
        // recomputed by trying codes with nothing but the database.
        Assert.NotEqual(System.Security.Cryptography.HMACSHA256.HashData(salt, System.Text.Encoding.UTF8.GetBytes(code)), hash);
        // The expected hash is HMAC-SHA256 keyed with the configured setting, over the salt bytes
        // followed by the code's UTF-8 bytes; swapping the two parts gives another hash.
        Assert.Equal(System.Security.Cryptography.HMACSHA256.HashData(System.Text.Encoding.UTF8.GetBytes("a-key-of-sixteen-or-more"), (byte[])
            [.. salt, .. System.Text.Encoding.UTF8.GetBytes(code)]), hash);
        // With the key given as a setting, no key file may be written to the data folder.
        Assert.False(File.Exists(Path.Combine(s.Server.DataDir, "otp.key")));
    }

    [Fact]
    public void BothDialectsHaveTheSameNumberedMigrations()
    {
        var sqlite = MigrationRunner.Scripts(DatabaseProvider.Sqlite).Select(m => m.Name).ToList();
        var postgres = MigrationRunner.Scripts(DatabaseProvider.Postgres).Select(m => m.Name).ToList();
        Assert.NotEmpty(sqlite);
        Assert.Equal(sqlite, postgres);
    }

    // Teammates add migrations to both dialects at once: the same file names are not enough, the schemas must agree.
    [PostgresFact]
    public async Task BothDialectsMigrateToTheSameTablesColumnsAndNullability()
    {
        var dir = Directory.CreateTempSubdirectory("kobrin-dialects-").FullName;
        var settings = new Dictionary<string, string?>();
        // Puts the connection string that is read below into settings; the folder path is also
        // what DropAsync later uses to find the database.
        await TestDatabase.ConfigureAsync(settings, dir);
        try
        {
            var sqlite = new Database(DatabaseProvider.Sqlite, "Data Source=" + Path.Combine(dir, "schema.db"));
            var postgres = new Database(DatabaseProvider.Postgres, settings["Kobrin:Database:ConnectionString"]!);
            await new MigrationRunner(sqlite).RunAsync();
            await new MigrationRunner(postgres).RunAsync();

            // SQLite can report a primary key column as nullable, while PostgreSQL makes key
            // columns NOT NULL, so c.pk > 0 counts as NOT NULL here. SQLite's internal tables are
            // left out.
            var fromSqlite = await ColumnsAsync(sqlite,
                """
                SELECT m.name || '.' || c.name || CASE WHEN c."notnull" = 1 OR c.pk > 0 THEN ' NOT NULL' ELSE '' END
                FROM sqlite_master m JOIN pragma_table_info(m.name) c WHERE m.type = 'table' AND m.name NOT LIKE 'sqlite_%'
                """);
            var fromPostgres = await ColumnsAsync(postgres,
                """
                SELECT table_name || '.' || column_name || CASE WHEN is_nullable = 'NO' THEN ' NOT NULL' ELSE '' END
                FROM information_schema.columns WHERE table_schema = current_schema()
                """);
            Assert.NotEmpty(fromSqlite);
            Assert.Equal(fromSqlite, fromPostgres);
        }
        finally
        {
            await TestDatabase.DropAsync(dir);
            Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task<List<string>> ColumnsAsync(Database database, string sql)
    {
        // Sorted here by ordinal comparison and not in SQL, because the two databases may order
        // text by different collations and the lists are compared position by position.
        await using var connection = await database.OpenAsync();
        return (await connection.QueryAsync<string>(sql)).Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public async Task ARestartKeepsAccountsAndRunsNoMigrationTwice()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kobrin-test-" + Guid.NewGuid().ToString("N"));
        int userId;
        // The first server is fully disposed before the second starts, so this is a restart and
        // not two servers side by side.
        await using (var first = await ServerFixture.StartAsync(dataDir: dir))
            userId = (await first.SignInAsync()).user_id;
        await using (var second = await ServerFixture.StartAsync(dataDir: dir, now: new DateTimeOffset(2026, 1, 5, 11, 0, 0, TimeSpan.Zero)))
        {
            var again = await second.SignInAsync();
            Assert.Equal(userId, again.user_id);
            Assert.NotEqual("SIGNED_UP", again.user_status);
        }
        await TestDatabase.DropAsync(dir);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task TwoInstancesStartTogetherOnOneDatabaseAndShareSessions()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kobrin-test-" + Guid.NewGuid().ToString("N"));
        // Both starts run at the same time on a new database, so the two instances compete to
        // apply the migrations.
        var both = await Task.WhenAll(ServerFixture.StartAsync(dataDir: dir), ServerFixture.StartAsync(dataDir: dir));
        await using (var a = both[0])
        await using (var b = both[1])
        {
            // Both tokens come from one instance and are used on the other, so a session may not
            // live only in the memory of the server that issued it.
            var login = await a.SignInAsync();
            (await b.GetAsync("user/profile", login.access_token)).AssertType("currentUser");
            (await b.GetAsync("auth/refreshToken", login.refresh_token)).AssertType("refreshToken");
        }
        await TestDatabase.DropAsync(dir);
        Directory.Delete(dir, recursive: true);
    }
}
