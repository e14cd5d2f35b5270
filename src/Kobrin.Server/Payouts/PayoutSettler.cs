/*
 * Runs a background loop that reads up to 200 pending withdrawals, longest submitted first, and
 * passes them one by one to Withdrawals.SettleAsync, which asks the partner and records a final
 * answer.
 */
using Dapper;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Payouts;

/// <summary>Asks the partner about every pending withdrawal now and then, so they settle even when nobody asks.</summary>
public sealed class PayoutSettler(Database database, Withdrawals withdrawals, TimeProvider clock, ILogger<PayoutSettler> log) : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(2);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                // Waiting comes first in the loop, so a failing round also pauses two seconds
                // before the next try.
                await Task.Delay(Interval, clock, stoppingToken);
                List<PayoutRow> pending;
                // The connection is given back before the partner is asked, since SettleAsync
                // opens its own transaction.
                await using (var connection = await database.OpenAsync(stoppingToken))
                {
                    pending = (await connection.QueryAsync<PayoutRow>(
                        "SELECT * FROM payouts WHERE status = @pending ORDER BY submitted_at LIMIT 200", new { pending = PayoutStatus.Pending })).ToList();
                }
                foreach (var row in pending)
                    await withdrawals.SettleAsync(row, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogWarning(e, "Settling pending payouts failed; the next round retries");
            }
        }
    }
}
