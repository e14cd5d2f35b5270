using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Kobrin.Testing;

/// <summary>
/// With KOBRIN_TEST_POSTGRES set to an administrator connection string, every test server runs on its own
/// PostgreSQL database (named after its data folder, so servers that share a folder share the database) instead
/// of a SQLite file in that folder; without it nothing changes.
/// </summary>
public static class TestDatabase
{
    private static readonly string? Admin = Environment.GetEnvironmentVariable("KOBRIN_TEST_POSTGRES");

    /// <summary>True when the tests run on PostgreSQL.</summary>
    public static bool IsPostgres => !string.IsNullOrEmpty(Admin);

    /// <summary>Creates the folder's database when missing and points <paramref name="settings"/> at it.</summary>
    public static async Task ConfigureAsync(IDictionary<string, string?> settings, string dataDir)
    {
        if (!IsPostgres)
            return;
        var name = Name(dataDir);
        await using (var admin = new NpgsqlConnection(Admin))
        {
            await admin.OpenAsync();
            await using var exists = new NpgsqlCommand("SELECT COUNT(*) FROM pg_database WHERE datname = @name", admin);
            exists.Parameters.AddWithValue("name", name);
            try
            {
                if ((long)(await exists.ExecuteScalarAsync())! == 0)
                    await new NpgsqlCommand($"CREATE DATABASE {name}", admin).ExecuteNonQueryAsync();
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
            {
                // Two servers on one folder started together; the other one made it.
            }
        }
        settings["Kobrin:Database:Provider"] = "postgres";
        settings.TryAdd("Kobrin:Auth:OtpKey", "otp-key-of-the-postgres-tests");
        settings["Kobrin:Database:ConnectionString"] = ConnectionString(dataDir);
    }

    /// <summary>The connection string of the folder's database (PostgreSQL only).</summary>
    public static string ConnectionString(string dataDir) =>
        new NpgsqlConnectionStringBuilder(Admin) { Database = Name(dataDir) }.ConnectionString;

    public static async Task DropAsync(string dataDir)
    {
        if (!IsPostgres)
            return;
        await using var admin = new NpgsqlConnection(Admin);
        await admin.OpenAsync();
        await new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name(dataDir)} WITH (FORCE)", admin).ExecuteNonQueryAsync();
    }

    // A digest of the full path: always a plain identifier, whatever the folder is called.
    private static string Name(string dataDir)
    {
        var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        return "kobrin_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..24];
    }
}
