/*
 * Lets an operator book a credit to a player's cash balance over one POST route. The handler
 * checks the body first, then works in a single transaction: it finds the player, looks for an
 * earlier row under the same key and hands the change to WalletLedger. Both refusals inside the
 * transaction come back as an ApiError beside the outcome and become the failure reply. The
 * balances in a successful reply are read afterwards, over a separate connection.
 */
using Dapper;
using Kobrin.Server.Compliance.Tds;
using Kobrin.Server.Http;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Wallet;

/// <summary>
/// Cash an operator books for a player (there is no deposit gateway): a deposit, a winning, or a play-only
/// bonus. Each is one ledger row; its "reference" makes it happen once, however often it is sent.
/// </summary>
public static class CreditAdminApi
{
    private const string ReplyType = "credit";
    /// <summary>
    /// These texts are both what the caller may send as "kind" and what is stored as the ledger
    /// reason, which is why the handler can compare an earlier row's reason directly with kind.
    /// </summary>
    private static readonly string[] Kinds = [TaxBook.DepositReason, "WINNING", WithdrawableCash.BonusReason];
    private static readonly ApiError UnknownPlayer = new("error", "ER10404", "No such player.");
    private static readonly ApiError ReferenceTaken = new("error", "ER10409", "This reference was used for another credit.");

    public static RouteGroupBuilder MapCreditAdminApi(this RouteGroupBuilder admin)
    {
        admin.MapPost("users/{userId:long}/credit", Credit).Accepts<CreditRequest>("application/json").Produces<DataEnvelope<CreditReply>>();
        return admin;
    }

    private static async Task<IResult> Credit(long userId, HttpContext http, Database database, WalletLedger ledger)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var kind = body.String("kind");
        var amountText = body.String("amount");
        var reference = body.String("reference");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        // The match is exact, including case, and a missing kind is refused here too; the "kind!"
        // in the transaction depends on that.
        if (!Kinds.Contains(kind))
            return Envelope.Fail(Errors.BadRequest("Member 'kind' must be DEPOSIT, WINNING or BONUS."));
        if (Money.ParsePaise(amountText) is not { } amount)
            return Envelope.Fail(Errors.BadRequest("Member 'amount' must be an amount in rupees, such as 100 or 99.50."));
        if (reference is not { Length: > 0 and <= 100 } || reference.Any(char.IsControl))
            return Envelope.Fail(Errors.BadRequest("Member 'reference' must be 1 to 100 characters."));

        // The prefix keeps an operator's reference apart from ledger keys of another form: "A17"
        // is stored as "credit:A17". The key holds no player id, so a reference is shared by all
        // players and cannot be used for a second one.
        var key = "credit:" + reference;
        var (outcome, error) = await database.InTransactionAsync<(LedgerOutcome, ApiError?)>(async (connection, transaction) =>
        {
            if (await connection.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM users WHERE id = @userId", new { userId }, transaction) == 0)
                return (default, UnknownPlayer);
            var earlier = await connection.ExecuteScalarAsync<string?>(
                "SELECT reason FROM wallet_ledger WHERE idempotency_key = @key", new { key }, transaction);
            // A reference booked as one kind and sent again as another is refused before the
            // ledger is called. With the same kind the call goes on, and ApplyAsync reports its
            // own conflicts as KeyConflict.
            if (earlier is not null && earlier != kind)
                return (default, ReferenceTaken);
            var result = await ledger.ApplyAsync(connection, transaction, new LedgerChange(userId, Currency.Cash, amount, kind!, key, reference));
            return result.Outcome == LedgerOutcome.KeyConflict ? (default, ReferenceTaken) : (result.Outcome, null);
        }, http.RequestAborted);
        if (error is not null)
            return Envelope.Fail(error);

        // For a repeated reference these are the balances of now, not those just after the first
        // booking.
        await using var read = await database.OpenAsync(http.RequestAborted);
        return Envelope.Reply(ReplyType, new CreditReply
        {
            user_id = userId,
            kind = kind,
            amount = Money.Text(amount),
            reference = reference,
            applied = outcome == LedgerOutcome.Applied,
            cash_balance = Money.Text(await ledger.BalanceAsync(userId, Currency.Cash, http.RequestAborted)),
            withdrawable_cash = Money.Text(await WithdrawableCash.PaiseAsync(read, null, userId)),
        });
    }
}
