using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Auth;

/// <summary>
/// Deletes credentials nobody can use any more, once an hour: OTPs and rate-limit counts older than a day (the
/// limits look back one or two hours), access tokens a day past expiry, and sessions a day past their refresh
/// expiry with their tokens and retired refresh tokens.
/// </summary>
public sealed class CredentialSweeper(Database database, TimeProvider clock) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromHours(1);
    private const long DayMs = 86_400_000;

    public async Task SweepAsync(CancellationToken ct = default)
    {
        var before = clock.GetUtcNow().ToUnixTimeMilliseconds() - DayMs;
        await database.InTransactionAsync(async (connection, transaction) =>
        {
            await connection.ExecuteAsync("DELETE FROM otps WHERE created_at < @before", new { before }, transaction);
            await connection.ExecuteAsync("DELETE FROM rate_limit_counts WHERE window_start < @before", new { before }, transaction);
            await connection.ExecuteAsync(
                """
                DELETE FROM access_tokens WHERE expires_at < @before
                   OR session_id IN (SELECT id FROM sessions WHERE refresh_expires_at < @before)
                """,
                new { before }, transaction);
            await connection.ExecuteAsync(
                "DELETE FROM retired_refresh_tokens WHERE session_id IN (SELECT id FROM sessions WHERE refresh_expires_at < @before)",
                new { before }, transaction);
            await connection.ExecuteAsync("DELETE FROM sessions WHERE refresh_expires_at < @before", new { before }, transaction);
            return 0;
        }, ct);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Interval, clock);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
                await SweepAsync(stoppingToken);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
