using Dapper;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Kobrin.Server.Storage;

/// <summary>Ready when the database answers and holds every migration this build carries.</summary>
public sealed class DatabaseReadiness(Database database) : IHealthCheck
{
    private readonly int[] _versions = [.. MigrationRunner.Scripts(database.Provider).Select(s => s.Version)];

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        try
        {
            await using var connection = await database.OpenAsync(ct);
            var applied = (await connection.QueryAsync<int>(
                new CommandDefinition("SELECT version FROM schema_migrations", cancellationToken: ct))).ToHashSet();
            var missing = _versions.Where(v => !applied.Contains(v)).ToList();
            return missing.Count == 0
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy($"{missing.Count} migrations not applied, the first {missing[0]}");
        }
        catch (Exception e) when (e is not OperationCanceledException || !ct.IsCancellationRequested)
        {
            // The reason goes to the log, not to whoever asks: it can name hosts and users.
            return HealthCheckResult.Unhealthy("The database does not answer", e);
        }
    }
}
