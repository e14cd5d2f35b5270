using System.Data.Common;
using Dapper;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>Reads and writes the TDS records: the figures of a year, the deductions and their reversal.</summary>
public static class TaxBook
{
    public const string PayoutKind = "PAYOUT";
    public const string YearEndKind = "YEAR_END";

    /// <summary>Ledger reason of a deposit an operator credits; deposits are B of the rule.</summary>
    public const string DepositReason = "DEPOSIT";

    public static async Task<YearFigures> FiguresAsync(DbConnection connection, DbTransaction? transaction, long userId, int year)
    {
        var sums = await connection.QuerySingleAsync<(long Withdrawn, long Deposits, long Taxed, long PreviousYearEnd)>(
            """
            SELECT (SELECT COALESCE(SUM(amount_paise), 0) FROM payouts
                    WHERE user_id = @userId AND financial_year = @year AND status IN ('PENDING', 'COMPLETED')),
                   (SELECT COALESCE(SUM(amount), 0) FROM wallet_ledger
                    WHERE user_id = @userId AND currency = @cash AND reason = @deposit AND amount > 0 AND created_at >= @from AND created_at < @to),
                   (SELECT COALESCE(SUM(net_winnings_paise), 0) FROM tds_deductions
                    WHERE user_id = @userId AND financial_year = @year AND reversed_at IS NULL),
                   (SELECT COALESCE(SUM(tds_paise), 0) FROM tds_deductions
                    WHERE user_id = @userId AND financial_year = @previous AND kind = @yearEnd AND reversed_at IS NULL)
            """,
            new
            {
                userId, year, previous = year - 1, cash = Currency.Cash, deposit = DepositReason, yearEnd = YearEndKind,
                from = TaxYear.StartMs(year), to = TaxYear.EndMs(year),
            },
            transaction);
        // The previous year's year-end TDS is debited after the year turned, yet it comes out of the opening balance.
        var opening = Math.Max(0, await WithdrawableCash.PaiseAsync(connection, transaction, userId, TaxYear.StartMs(year)) - sums.PreviousYearEnd);
        return new YearFigures(sums.Withdrawn, sums.Deposits, opening, sums.Taxed);
    }

    public static Task RecordAsync(DbConnection connection, DbTransaction transaction, long userId, int year, string kind, string transactionId,
        long netWinnings, long tds, long deductedAt) =>
        connection.ExecuteAsync(
            """
            INSERT INTO tds_deductions (user_id, financial_year, kind, transaction_id, net_winnings_paise, tds_paise, deducted_at)
            VALUES (@userId, @year, @kind, @transactionId, @netWinnings, @tds, @deductedAt)
            """,
            new { userId, year, kind, transactionId, netWinnings, tds, deductedAt }, transaction);

    /// <summary>A refunded withdrawal's deduction stops counting, for its tax and for its winnings.</summary>
    public static Task ReverseAsync(DbConnection connection, DbTransaction transaction, string transactionId, long now) =>
        connection.ExecuteAsync(
            "UPDATE tds_deductions SET reversed_at = @now WHERE transaction_id = @transactionId AND reversed_at IS NULL",
            new { transactionId, now }, transaction);
}
