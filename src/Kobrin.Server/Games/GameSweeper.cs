using Dapper;
using Kobrin.Server.Storage;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games;

/// <summary>
/// Ends the games whose clock ran out while nobody was playing them, so that an abandoned game still counts
/// as finished and its score reaches the tournament. Each candidate goes through the game's own lock, where
/// the same clock rule as for a message decides.
/// </summary>
public sealed class GameSweeper(Database database, GameHub hub, IOptions<GameSettings> options, TimeProvider clock, ILogger<GameSweeper> log)
    : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(30);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(Interval, clock, stoppingToken);
                await SweepAsync();
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogWarning(e, "Sweeping expired games failed; the next round retries");
            }
        }
    }

    private async Task SweepAsync()
    {
        var settings = options.Value;
        List<(long UserId, int TournamentId)> due;
        await using (var connection = await database.OpenAsync())
        {
            // A cheap upper bound from the template; the game's own rules decide under its lock.
            due = (await connection.QueryAsync<(long, int)>(
                """
                SELECT g.user_id, g.tournament_id FROM games g JOIN templates p ON p.id = g.template_id
                WHERE g.ended_at IS NULL
                  AND g.created_at + (CASE WHEN p.timer_configuration > 0 THEN p.timer_configuration ELSE @timer END
                                      + CASE WHEN p.bonus_time >= 0 THEN p.bonus_time ELSE @bonus END) * 1000 + @grace < @now
                LIMIT 500
                """,
                new
                {
                    timer = settings.GameTimerSeconds, bonus = settings.BonusTimeSeconds, grace = settings.ClockGraceMs,
                    now = clock.GetUtcNow().ToUnixTimeMilliseconds(),
                })).ToList();
        }
        foreach (var (userId, tournamentId) in due)
            await hub.ExpireAsync(userId, tournamentId);
    }
}
