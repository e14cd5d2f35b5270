using System.Reflection;
using System.Text.RegularExpressions;
using Dapper;

namespace Kobrin.Server.Storage;

/// <summary>
/// Brings the schema up to date at start: runs every embedded script migrations/&lt;dialect&gt;/NNN_name.sql
/// (and migrations/common/NNN_name.sql, written once for both dialects) not yet recorded in schema_migrations,
/// in number order, each in its own transaction.
/// Several instances starting at once against one PostgreSQL database serialise on a session advisory lock.
/// </summary>
public sealed partial class MigrationRunner(Database database)
{
    private const long PostgresLockKey = 0x4B6F6272696E; // arbitrary, shared by every instance

    public async Task RunAsync(CancellationToken ct = default)
    {
        // Held for the whole run, so a second instance waits and then finds everything applied.
        await using var guard = await database.OpenAsync(ct);
        if (database.Provider == DatabaseProvider.Postgres)
            await guard.ExecuteAsync("SELECT pg_advisory_lock(@key)", new { key = PostgresLockKey });
        else
            await guard.ExecuteAsync("PRAGMA journal_mode=WAL;");
        await guard.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version INTEGER PRIMARY KEY, name TEXT NOT NULL, applied_at BIGINT NOT NULL)");

        foreach (var script in Scripts(database.Provider))
        {
            await database.InTransactionAsync(async (connection, transaction) =>
            {
                var done = await connection.ExecuteScalarAsync<long>(
                    "SELECT COUNT(*) FROM schema_migrations WHERE version = @Version", new { script.Version }, transaction);
                if (done > 0)
                    return 0;
                await connection.ExecuteAsync(script.Sql, transaction: transaction);
                await connection.ExecuteAsync(
                    "INSERT INTO schema_migrations (version, name, applied_at) VALUES (@Version, @Name, @now)",
                    new { script.Version, script.Name, now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, transaction);
                return 1;
            }, ct);
        }

        if (database.Provider == DatabaseProvider.Postgres)
            await guard.ExecuteAsync("SELECT pg_advisory_unlock(@key)", new { key = PostgresLockKey });
    }

    /// <summary>The embedded scripts of one dialect in the order they run.</summary>
    internal static IReadOnlyList<MigrationScript> Scripts(DatabaseProvider provider)
    {
        var assembly = typeof(MigrationRunner).Assembly;
        string[] prefixes = [$"migrations/{provider.ToString().ToLowerInvariant()}/", "migrations/common/"];
        var scripts = new List<MigrationScript>();
        foreach (var resource in assembly.GetManifestResourceNames())
        {
            var prefix = prefixes.FirstOrDefault(p => resource.StartsWith(p, StringComparison.Ordinal));
            if (prefix is null)
                continue;
            var file = resource[prefix.Length..];
            var match = ScriptName().Match(file);
            if (!match.Success)
                throw new InvalidOperationException($"Migration '{resource}' is not named NNN_name.sql.");
            scripts.Add(new MigrationScript(int.Parse(match.Groups[1].Value), file, Read(assembly, resource)));
        }
        scripts.Sort((a, b) => a.Version.CompareTo(b.Version));
        for (var i = 1; i < scripts.Count; i++)
        {
            if (scripts[i].Version == scripts[i - 1].Version)
                throw new InvalidOperationException($"Migrations '{scripts[i - 1].Name}' and '{scripts[i].Name}' share a number.");
        }
        return scripts;
    }

    private static string Read(Assembly assembly, string resource)
    {
        using var stream = assembly.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    [GeneratedRegex(@"^(\d{3})_[A-Za-z0-9_]+\.sql$")]
    private static partial Regex ScriptName();
}
