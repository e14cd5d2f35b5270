/*
 * Waits five seconds, has TournamentConclusion conclude what is due, and repeats until the host
 * signals a stop.
 */
namespace Kobrin.Server.Leaderboards;

/// <summary>Concludes tournaments as their results fall due, so that no request has to arrive first.</summary>
public sealed class ConclusionSweeper(TournamentConclusion conclusion, TimeProvider clock, ILogger<ConclusionSweeper> log) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(5);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                // Waiting inside the try, ahead of the work, puts a full interval between rounds
                // even after a failure, so an error that persists cannot spin the loop.
                await Task.Delay(Interval, clock, stoppingToken);
                await conclusion.ConcludeDueAsync(stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogWarning(e, "Concluding tournaments failed; the next round retries");
            }
        }
    }
}
