/*
 * Checks every ten minutes whether the financial year before the current one is marked in
 * tds_year_end_runs, and sweeps it if not. RunAsync handles each player in a separate transaction
 * and marks the year only after the last one. A failure midway therefore leaves the year unmarked,
 * and the next round starts over, passing by players who already have a deduction row.
 */
using Dapper;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>
/// When a financial year has ended, taxes what its players won and did not withdraw: NW = (A + D) − (B + C + E)
/// with D the withdrawable balance at the close. A positive NW's TDS is debited from the balance (no more than
/// is left) and recorded like a withdrawal's, in the year's last quarter; each player once per year.
/// </summary>
public sealed class YearEndSweep(Database database, WalletLedger ledger, IOptions<TdsOptions> options, TimeProvider clock, ILogger<YearEndSweep> log)
    : BackgroundService
{
    public const string Reason = "TDS_YEAR_END";
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                // Waiting first, inside the try, delays the retry after a failure as well and lets
                // shutdown interrupt the wait.
                await Task.Delay(Interval, clock, stoppingToken);
                var ended = TaxYear.Of(clock.GetUtcNow().ToUnixTimeMilliseconds()) - 1;
                await using var connection = await database.OpenAsync(stoppingToken);
                if (await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM tds_year_end_runs WHERE financial_year = @ended", new { ended }) == 0)
                    await RunAsync(ended, stoppingToken);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e)
            {
                log.LogWarning(e, "The year-end TDS sweep failed; the next round retries");
            }
        }
    }

    /// <summary>Sweeps the ended financial year <paramref name="year"/>; running it again changes nothing.</summary>
    public async Task RunAsync(int year, CancellationToken ct = default)
    {
        List<long> players;
        await using (var connection = await database.OpenAsync(ct))
        {
            players = (await connection.QueryAsync<long>(
                "SELECT DISTINCT user_id FROM wallet_ledger WHERE currency = @cash AND created_at < @end ORDER BY user_id",
                new { cash = Currency.Cash, end = TaxYear.EndMs(year) })).ToList();
        }
        foreach (var userId in players)
            await SweepAsync(userId, year, ct);
        await using (var connection = await database.OpenAsync(ct))
        {
            // Must stay after the loop, since a marked year is not swept again by the background
            // loop. The conflict clause lets a repeated run end without an error.
            await connection.ExecuteAsync(
                "INSERT INTO tds_year_end_runs (financial_year, ran_at) VALUES (@year, @now) ON CONFLICT (financial_year) DO NOTHING",
                new { year, now = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        }
    }

    private Task SweepAsync(long userId, int year, CancellationToken ct) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            // Taken before the check and the balance reads, so a second sweep waiting on this key
            // finds the row the first one wrote.
            await database.LockAsync(connection, transaction, "payout:" + userId);
            var transactionId = $"YE{year}-{userId}";
            if (await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM tds_deductions WHERE transaction_id = @transactionId", new { transactionId }, transaction) > 0)
                return 0;
            var closing = await WithdrawableCash.PaiseAsync(connection, transaction, userId, TaxYear.EndMs(year));
            var netWinnings = TdsRule.NetWinnings(await TaxBook.FiguresAsync(connection, transaction, userId, year), closing);
            // The tax follows the closing balance but is capped by what is withdrawable now, as
            // money may have left since. If 15000 paise are due and 9000 remain, 9000 are debited
            // and recorded, with the net winnings recorded in full.
            var tax = Math.Min(TdsRule.Tax(netWinnings, options.Value.Rate), await WithdrawableCash.PaiseAsync(connection, transaction, userId));
            if (tax <= 0)
                return 0;
            // The debit and its record share the transaction, so neither is kept without the
            // other.
            await ledger.ApplyAsync(connection, transaction, new LedgerChange(userId, Currency.Cash, -tax, Reason, "tds-year-end:" + transactionId, transactionId));
            // The last millisecond of the ended year puts the deduction in its fourth quarter;
            // EndMs itself already belongs to the next year.
            await TaxBook.RecordAsync(connection, transaction, userId, year, TaxBook.YearEndKind, transactionId, netWinnings, tax, TaxYear.EndMs(year) - 1);
            return 1;
        }, ct);
}
