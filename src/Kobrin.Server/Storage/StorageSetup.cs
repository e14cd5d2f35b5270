/*
 * Wires up storage in two steps. AddKobrinStorage registers the services while the app is being
 * built and sets Dapper's name matching, which holds for the whole process.
 * MigrateKobrinStorageAsync then resolves the MigrationRunner, which makes the container build the
 * Database through Create, and brings the schema up to date. It has to finish before code that
 * queries the tables runs.
 */
using Dapper;
using Kobrin.Server.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Storage;

/// <summary>Registers the database and runs the migrations before the server takes requests.</summary>
public static class StorageSetup
{
    public static WebApplicationBuilder AddKobrinStorage(this WebApplicationBuilder builder)
    {
        // Columns are snake_case, row properties PascalCase.
        DefaultTypeMap.MatchNamesWithUnderscores = true;
        builder.Services.AddOptions<DatabaseOptions>().BindConfiguration(DatabaseOptions.Section);
        // One shared instance matters: Database queues SQLite transactions on a semaphore of its
        // own, so a second instance would not take turns with it. The factory runs on first
        // resolve, so a bad provider or connection string surfaces then.
        builder.Services.AddSingleton(services => Create(
            services.GetRequiredService<IOptions<DatabaseOptions>>().Value,
            services.GetRequiredService<IOptions<KobrinOptions>>().Value));
        builder.Services.AddSingleton<MigrationRunner>();
        builder.Services.AddSingleton<ServerKeys>();
        return builder;
    }

    public static async Task MigrateKobrinStorageAsync(this WebApplication app) =>
        await app.Services.GetRequiredService<MigrationRunner>().RunAsync();

    /// <summary>
    /// SQLite gives its write-ahead log and shared-memory files the mode of the database file, so a database
    /// created owner-only stays so; files left by an older version are narrowed too.
    /// </summary>
    private static void RestrictSqliteFiles(string dataSource)
    {
        // These data sources are in memory, temporary or URIs, not plain paths whose files could
        // be restricted.
        if (dataSource is "" or ":memory:" || dataSource.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return;
        PrivateFiles.Restrict(dataSource);
        // SQLite names the companions by appending to the database path, so kobrin.db has
        // kobrin.db-wal and kobrin.db-shm. They may not exist yet.
        foreach (var companion in new[] { dataSource + "-wal", dataSource + "-shm" })
        {
            if (File.Exists(companion))
                PrivateFiles.Restrict(companion);
        }
    }

    private static Database Create(DatabaseOptions database, KobrinOptions kobrin)
    {
        // Case and surrounding spaces are ignored, so " PostgreSQL " selects Postgres; blank text
        // means SQLite.
        var provider = database.Provider.Trim().ToLowerInvariant() switch
        {
            "" or "sqlite" => DatabaseProvider.Sqlite,
            "postgres" or "postgresql" => DatabaseProvider.Postgres,
            var other => throw new InvalidOperationException($"Kobrin:Database:Provider '{other}' is not 'sqlite' or 'postgres'."),
        };
        if (provider == DatabaseProvider.Postgres)
        {
            if (string.IsNullOrWhiteSpace(database.ConnectionString))
                throw new InvalidOperationException("Kobrin:Database:ConnectionString is required for postgres.");
            return new Database(provider, database.ConnectionString);
        }
        var connection = string.IsNullOrWhiteSpace(database.ConnectionString)
            ? new SqliteConnectionStringBuilder { DataSource = Path.Combine(kobrin.DataDir, "kobrin.db") }
            : new SqliteConnectionStringBuilder(database.ConnectionString);
        // Set after parsing, so these two override a configured connection string. SQLite enforces
        // foreign keys per connection, so the setting has to travel in the string.
        connection.ForeignKeys = true;
        connection.DefaultTimeout = 30;
        // Done before the Database exists, so before it can open a connection to the file.
        RestrictSqliteFiles(connection.DataSource);
        return new Database(provider, connection.ToString());
    }
}
