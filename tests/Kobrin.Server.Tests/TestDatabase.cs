using Npgsql;

namespace Kobrin.Server.Tests;

/// <summary>
/// With KOBRIN_TEST_POSTGRES set to an administrator connection string, every fixture runs on its own
/// PostgreSQL database (named after its data folder) instead of a SQLite file; without it nothing changes.
/// </summary>
internal static class TestDatabase
{
    private static readonly string? Admin = Environment.GetEnvironmentVariable("KOBRIN_TEST_POSTGRES");

    public static async Task ConfigureAsync(IDictionary<string, string?> settings, string dataDir)
    {
        if (string.IsNullOrEmpty(Admin))
            return;
        await using (var admin = new NpgsqlConnection(Admin))
        {
            await admin.OpenAsync();
            await using var exists = new NpgsqlCommand("SELECT COUNT(*) FROM pg_database WHERE datname = @name", admin);
            exists.Parameters.AddWithValue("name", Name(dataDir));
            try
            {
                if ((long)(await exists.ExecuteScalarAsync())! == 0)
                    await new NpgsqlCommand($"CREATE DATABASE {Name(dataDir)}", admin).ExecuteNonQueryAsync();
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateDatabase or PostgresErrorCodes.UniqueViolation)
            {
                // Two fixtures on one folder started together; the other one made it.
            }
        }
        settings["Kobrin:Database:Provider"] = "postgres";
        settings["Kobrin:Database:ConnectionString"] = new NpgsqlConnectionStringBuilder(Admin) { Database = Name(dataDir) }.ConnectionString;
    }

    public static async Task DropAsync(string dataDir)
    {
        if (string.IsNullOrEmpty(Admin))
            return;
        await using var admin = new NpgsqlConnection(Admin);
        await admin.OpenAsync();
        await new NpgsqlCommand($"DROP DATABASE IF EXISTS {Name(dataDir)} WITH (FORCE)", admin).ExecuteNonQueryAsync();
    }

    // Folder names are "kobrin-test-" and 32 hex digits: safe as an identifier once the dashes go.
    private static string Name(string dataDir) => Path.GetFileName(Path.TrimEndingDirectorySeparator(dataDir)).Replace('-', '_');
}
