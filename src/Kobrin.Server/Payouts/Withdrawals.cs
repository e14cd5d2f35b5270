/*
 * Moves a player's winnings out of the wallet through a row in payouts whose status decides what
 * may happen next. InitiateAsync checks the request and stores the amounts, SubmitAsync debits
 * them and calls the partner, and SettleAsync, reached from StatusAsync or the background settler,
 * passes a final answer to ApplyAsync. Initiating and submitting take the same lock per player,
 * while ApplyAsync relies on a conditional update instead. Amounts are in paise and times in Unix
 * milliseconds.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Dapper;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Payouts;

/// <summary>
/// Withdrawals in three steps. Initiating fixes gross, TDS and net under a fresh reference (one open withdrawal
/// per player); submitting that reference debits the wallet once, with the stored amounts, and hands the net to
/// the payment partner; the partner's answer settles it, and a failed transfer is refunded once.
/// </summary>
public sealed class Withdrawals(
    Database database, WalletLedger ledger, IPaymentPartner partner, IOptions<PayoutOptions> payout, IOptions<TdsOptions> tds, TimeProvider clock)
{
    /// <summary>
    /// These reasons label the ledger entries: submission writes one debit for the net and one for
    /// the tax, and a failed transfer writes a single credit for both.
    /// </summary>
    public const string PayoutReason = "PAYOUT";
    public const string TdsReason = "PAYOUT_TDS";
    public const string RefundReason = "PAYOUT_AUTO_REFUND";

    public async Task<(PayoutRow? Payout, ApiError? Error)> InitiateAsync(long userId, string? mode, string? amountText, CancellationToken ct)
    {
        var o = payout.Value;
        if (mode is null || !o.PaymentModes.Contains(mode))
            return (null, Errors.BadRequest($"Member 'payment_mode' must be one of {string.Join(", ", o.PaymentModes)}."));
        // Text that doesn't parse gives null and ends here; from this point the amount is a whole
        // number of paise, compared with limits converted to the same unit.
        if (Money.ParsePaise(amountText) is not { } amount)
            return (null, PayoutErrors.InvalidAmount);
        if (o.PartnerDown)
            return (null, PayoutErrors.PartnerDown(o.PartnerMessage));
        if (await Beneficiaries.KycNameAsync(database, userId, ct) is null)
            return (null, PayoutErrors.KycRequired);
        KycDocument? destination;
        await using (var connection = await database.OpenAsync(ct))
            destination = await KycDocuments.FindAsync(connection, null, userId, mode == PaymentModes.Upi ? KycDocuments.Upi : KycDocuments.Bank);
        if (destination is null)
            return (null, PayoutErrors.NoBeneficiary);

        // The open-withdrawal check, the limits and the insert share one transaction, so the row
        // is stored against the same state that was checked.
        return await database.InTransactionAsync<(PayoutRow?, ApiError?)>(async (connection, transaction) =>
        {
            // Without the lock two requests of one player could both see no open withdrawal and
            // both insert one. SubmitAsync uses the same key, so a submission can't slip in
            // between either.
            await database.LockAsync(connection, transaction, "payout:" + userId);
            var now = Now;
            // Lapsed initiations must go first, or the query below would still count them as open
            // and refuse the player. An initiation lapses at the very millisecond of expires_at,
            // as in SubmitAsync.
            await connection.ExecuteAsync(
                "UPDATE payouts SET status = @expired WHERE user_id = @userId AND status = @initiated AND expires_at <= @now",
                new { expired = PayoutStatus.Expired, initiated = PayoutStatus.Initiated, userId, now }, transaction);
            // More than one open row would make this call throw, so it depends on the rule of one
            // open withdrawal per player.
            var open = await connection.QuerySingleOrDefaultAsync<PayoutRow>(
                "SELECT * FROM payouts WHERE user_id = @userId AND status IN (@initiated, @pending)",
                new { userId, initiated = PayoutStatus.Initiated, pending = PayoutStatus.Pending }, transaction);
            if (open is not null)
            {
                // The same request again (a reply lost on the way) gets the same initiation back.
                var same = open.Status == PayoutStatus.Initiated && open.AmountPaise == amount && open.PaymentMode == mode && open.Destination == destination.Number;
                // The stored row comes back with its old reference, tax and expiry, so repeating
                // the request doesn't extend the deadline. A different amount, mode or
                // destination, or a withdrawal already pending, is refused.
                return same ? (open, null) : (null, PayoutErrors.OneAtATime);
            }
            // Failed and expired withdrawals don't count, so a player whose only transfer failed
            // keeps the lower first minimum. With the default settings 5,000 paise (50 rupees)
            // passes the first time, against a minimum of 1,000, and is refused later, against
            // 10,000.
            var first = await PayoutCountAsync(connection, transaction, userId) == 0;
            var maximum = Money.Paise(o.MaxWithdrawal);
            var minimum = Money.Paise(first ? o.FirstMinWithdrawal : o.MinWithdrawal);
            // Both limits are inclusive: an amount equal to the maximum or the minimum goes on.
            if (amount > maximum)
                return (null, PayoutErrors.AboveMaximum(maximum));
            if (amount < minimum)
                return (null, first ? PayoutErrors.BelowFirstMinimum(minimum) : PayoutErrors.BelowMinimum(minimum));
            var withdrawable = await WithdrawableCash.PaiseAsync(connection, transaction, userId);
            if (amount > withdrawable)
                return (null, PayoutErrors.NotEnoughWinnings(withdrawable));

            var year = TaxYear.Of(now);
            // The tax depends on this withdrawal together with the year's figures so far, so it is
            // worked out under the lock and stored; SubmitAsync uses the stored values and doesn't
            // calculate again.
            var netWinnings = TdsRule.NetWinnings(await TaxBook.FiguresAsync(connection, transaction, userId, year), amount);
            var tax = TdsRule.Tax(netWinnings, tds.Value.Rate);
            // Net and tax always add up to the gross: 50,000 paise with a tax of 15,000 leaves
            // 35,000 net. Ten random bytes give a reference of "PO" and 20 hex digits, and the
            // default timeout of 300 seconds puts ExpiresAt 300,000 ms after now.
            var row = new PayoutRow
            {
                ReferenceNumber = "PO" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10)),
                UserId = userId, PaymentMode = mode, Destination = destination.Number!, Ifsc = destination.Ifsc,
                AmountPaise = amount, TdsPaise = tax, NetPaise = amount - tax, NetWinningsPaise = netWinnings, FinancialYear = year,
                Status = PayoutStatus.Initiated, InitiatedAt = now, ExpiresAt = now + (long)(o.InitiationTimeoutSeconds * 1000),
            };
            // Dapper takes the parameters from the row's properties by name. The submission and
            // settlement columns are left out because they have no value yet.
            await connection.ExecuteAsync(
                """
                INSERT INTO payouts (reference_number, user_id, payment_mode, destination, ifsc, amount_paise, tds_paise, net_paise,
                                     net_winnings_paise, financial_year, status, initiated_at, expires_at)
                VALUES (@ReferenceNumber, @UserId, @PaymentMode, @Destination, @Ifsc, @AmountPaise, @TdsPaise, @NetPaise,
                        @NetWinningsPaise, @FinancialYear, @Status, @InitiatedAt, @ExpiresAt)
                """,
                row, transaction);
            return (row, null);
        }, ct);
    }

    /// <summary>
    /// Turns an initiation into a paid order: the transaction debits and marks the row PENDING, and
    /// only then is the partner called. A refusal comes back as an error with a null payout.
    /// </summary>
    public async Task<(PayoutRow? Payout, ApiError? Error)> SubmitAsync(long userId, string reference, CancellationToken ct)
    {
        var (row, error) = await database.InTransactionAsync<(PayoutRow?, ApiError?)>(async (connection, transaction) =>
        {
            // Under the player's lock: concurrent submissions of one reference run one after the other, and only
            // the first finds it still initiated.
            await database.LockAsync(connection, transaction, "payout:" + userId);
            var now = Now;
            // The search includes the player, so a reference that belongs to someone else is
            // answered like an unknown one.
            var row = await FindAsync(connection, transaction, userId, reference);
            if (row is null)
                return (null, PayoutErrors.UnknownPayout);
            // Initiating is the other place that expires rows, and it may not have run since the
            // deadline, so the time is checked here as well.
            if (row.Status == PayoutStatus.Initiated && row.ExpiresAt <= now)
            {
                await SetStatusAsync(connection, transaction, reference, PayoutStatus.Expired);
                return (null, PayoutErrors.InitiationExpired);
            }
            // An expired row tells the player to start again; PENDING, COMPLETED and FAILED all
            // mean the reference has been used.
            if (row.Status != PayoutStatus.Initiated)
                return (null, row.Status == PayoutStatus.Expired ? PayoutErrors.InitiationExpired : PayoutErrors.AlreadySubmitted);
            // Initiating reserves no money, so the balance may have dropped since and has to be
            // read again before the debit.
            var withdrawable = await WithdrawableCash.PaiseAsync(connection, transaction, userId);
            if (row.AmountPaise > withdrawable)
            {
                // Spent meanwhile: this initiation can never be paid, so it no longer blocks a new one.
                await SetStatusAsync(connection, transaction, reference, PayoutStatus.Expired);
                return (null, PayoutErrors.AsSubmission(PayoutErrors.NotEnoughWinnings(withdrawable)));
            }
            // Net and tax leave as separate entries, for example -35,000 and -15,000 for a gross
            // of 50,000. Each has its own idempotency key built from the reference, because one
            // key can't stand for two entries.
            await DebitAsync(connection, transaction, new LedgerChange(userId, Currency.Cash, -row.NetPaise, PayoutReason, "payout:" + reference, reference));
            if (row.TdsPaise > 0)
                await DebitAsync(connection, transaction, new LedgerChange(userId, Currency.Cash, -row.TdsPaise, TdsReason, "payout-tds:" + reference, reference));
            // Net winnings are recorded even when the tax on them is zero, since later withdrawals
            // of the year are calculated from the tax book's figures.
            if (row.NetWinningsPaise > 0)
                await TaxBook.RecordAsync(connection, transaction, userId, row.FinancialYear, TaxBook.PayoutKind, reference, row.NetWinningsPaise, row.TdsPaise, now);
            await connection.ExecuteAsync(
                "UPDATE payouts SET status = @pending, submitted_at = @now WHERE reference_number = @reference",
                new { pending = PayoutStatus.Pending, now, reference }, transaction);
            // Reading the row again picks up submitted_at, which the order handed to the partner
            // needs.
            return (await FindAsync(connection, transaction, userId, reference), null);
        }, ct);
        if (row is null)
            return (null, error);
        // The partner is called outside the transaction, because a ledger collision runs the
        // transaction again and would otherwise send the order twice.
        var state = await partner.SubmitAsync(row.Order, ct);
        // A partner may answer with a final state at once; that takes the same path as a later
        // status answer.
        return (state.Status == PayoutStatus.Pending ? row : await ApplyAsync(row, state, ct), null);
    }

    /// <summary>The player's withdrawal, settled first if the partner has finished with it.</summary>
    public async Task<PayoutRow?> StatusAsync(long userId, string reference, CancellationToken ct)
    {
        PayoutRow? row;
        await using (var connection = await database.OpenAsync(ct))
            row = await FindAsync(connection, null, userId, reference);
        // Only a pending row causes a call to the partner; other states come back as stored, and
        // an unknown reference gives null.
        return row?.Status == PayoutStatus.Pending ? await SettleAsync(row, ct) : row;
    }

    /// <summary>Asks the partner about a pending withdrawal and records its answer.</summary>
    public async Task<PayoutRow> SettleAsync(PayoutRow row, CancellationToken ct)
    {
        // The player's status request and the background settler may both get here with the same
        // row; ApplyAsync sorts out which answer counts.
        var state = await partner.StatusAsync(row.Order, ct);
        return state.Status == PayoutStatus.Pending ? row : await ApplyAsync(row, state, ct);
    }

    /// <summary>The player's withdrawals that count as paid out (submitted, not failed).</summary>
    public static Task<long> PayoutCountAsync(DbConnection connection, DbTransaction? transaction, long userId) =>
        connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM payouts WHERE user_id = @userId AND status IN (@pending, @completed)",
            new { userId, pending = PayoutStatus.Pending, completed = PayoutStatus.Completed }, transaction);

    /// <summary>
    /// Records a final state, and for a failure also the refund and the tax reversal, in one
    /// transaction, so a row can't be FAILED without its money returned.
    /// </summary>
    private Task<PayoutRow> ApplyAsync(PayoutRow row, PartnerState state, CancellationToken ct) =>
        database.InTransactionAsync(async (connection, transaction) =>
        {
            var now = Now;
            // Only the first to move it out of PENDING refunds; a second answer finds nothing to change.
            var changed = await connection.ExecuteAsync(
                """
                UPDATE payouts SET status = @Status, utr_no = @UtrNo, settled_at = @now
                WHERE reference_number = @reference AND status = @pending
                """,
                new { state.Status, state.UtrNo, now, reference = row.ReferenceNumber, pending = PayoutStatus.Pending }, transaction);
            // The update reports one changed row to the caller that ended PENDING and zero to a
            // later one, which skips the refund and just reads the result.
            if (changed == 1 && state.Status == PayoutStatus.Failed)
            {
                // The gross goes back in one credit, covering both debits: 35,000 net and 15,000
                // tax return as 50,000.
                await ledger.ApplyAsync(connection, transaction, new LedgerChange(
                    row.UserId, Currency.Cash, row.AmountPaise, RefundReason, "payout-refund:" + row.ReferenceNumber, row.ReferenceNumber));
                await TaxBook.ReverseAsync(connection, transaction, row.ReferenceNumber, now);
            }
            // The row is read back so that a caller that came second returns the state actually
            // stored, not its own answer.
            return (await FindAsync(connection, transaction, row.UserId, row.ReferenceNumber))!;
        }, ct);

    // The withdrawable amount was checked in this transaction; a change that raced it collides on the ledger's
    // sequence and runs the whole transaction again, so a refusal here is a fault.
    private async Task DebitAsync(DbConnection connection, DbTransaction transaction, LedgerChange change)
    {
        // Throwing, rather than returning an error, abandons the submission, so the row isn't
        // marked PENDING with only part of its debits made.
        var result = await ledger.ApplyAsync(connection, transaction, change);
        if (result.Outcome != LedgerOutcome.Applied)
            throw new InvalidOperationException($"Payout debit {change.IdempotencyKey} was refused: {result.Outcome}.");
    }

    private static Task<PayoutRow?> FindAsync(DbConnection connection, DbTransaction? transaction, long userId, string reference) =>
        connection.QuerySingleOrDefaultAsync<PayoutRow>(
            "SELECT * FROM payouts WHERE reference_number = @reference AND user_id = @userId", new { reference, userId }, transaction);

    /// <summary>
    /// The current status isn't checked here; SubmitAsync calls it only under the player's lock,
    /// after seeing the row still INITIATED.
    /// </summary>
    private static Task SetStatusAsync(DbConnection connection, DbTransaction transaction, string reference, string status) =>
        connection.ExecuteAsync("UPDATE payouts SET status = @status WHERE reference_number = @reference", new { status, reference }, transaction);

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();
}
