/*
 * Extends the test server with the steps of a withdrawal, so that tests read as a sequence of
 * actions instead of JSON bodies. A test gets a player from ReadyPlayerAsync, initiates an amount,
 * submits the reference number that comes back and then polls the status. Steps returning a Reply
 * leave the verdict to the caller and so also serve for expected refusals, while InitiatedAsync
 * and StatusAsync fail the test unless the reply has the expected type. CashRowsAsync goes past
 * HTTP and reads the ledger table itself.
 */
using System.Text.Json;
using Dapper;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Storage;

namespace Kobrin.Server.Tests;

/// <summary>Withdrawal steps as the app and the operator send them.</summary>
public static class PayoutSteps
{
    /// <summary>A signed-in player with Aadhaar, PAN and the UPI address verified, and the cash an operator credited.</summary>
    public static async Task<(string Token, long UserId)> ReadyPlayerAsync(
        this ServerFixture s, string vpa = "kobrin.player@okbank", string winnings = "500", string mobile = "9876543210", string device = ServerFixture.Device)
    {
        var login = await s.SignInAsync(mobile, device);
        // Must come before the link below: without verified identity the server refuses a payout
        // address with ER11036.
        await s.VerifyKycAsync(login.access_token!, mobile);
        (await s.LinkUpiAsync(login.access_token!, vpa)).AssertType("beneficiaryUPI");
        // Compared as text, so just the exact string "0" skips the credit. The user id in the
        // reference keeps the credits of two players in one test apart.
        if (winnings != "0")
            (await s.CreditAsync(login.user_id, "WINNING", winnings, "win-" + login.user_id)).AssertType("credit");
        return (login.access_token!, login.user_id);
    }

    /// <summary>
    /// The amount is text in rupees, which the ledger stores in paise: "250.75" becomes 25075. The
    /// reference identifies the credit, so repeating it does not book the money twice.
    /// </summary>
    public static Task<Reply> CreditAsync(this ServerFixture s, long userId, string kind, string amount, string reference) =>
        s.AdminAsync(HttpMethod.Post, $"users/{userId}/credit", JsonSerializer.Serialize(new { kind, amount, reference }));

    public static Task<Reply> LinkUpiAsync(this ServerFixture s, string token, string vpa) =>
        s.PostAsync("payout/beneficiary/upi", JsonSerializer.Serialize(new { type = (string?)null, vpa }), token);

    public static Task<Reply> LinkBankAsync(this ServerFixture s, string token, string account, string ifsc) =>
        s.PostAsync("payout/beneficiary/bank-account", JsonSerializer.Serialize(new { bank_account_number = account, ifsc_code = ifsc }), token);

    /// <summary>
    /// The reference number is sent as null because the server issues it in the reply; SubmitAsync
    /// then needs it.
    /// </summary>
    public static Task<Reply> InitiateAsync(this ServerFixture s, string token, string amount, string mode = "UPI") =>
        s.PostAsync("payout/initiate", JsonSerializer.Serialize(new { type = (string?)null, payment_mode = mode, amount, reference_number = (string?)null }), token);

    public static async Task<InitResponseData> InitiatedAsync(this ServerFixture s, string token, string amount, string mode = "UPI") =>
        (await s.InitiateAsync(token, amount, mode)).As<PayoutInitResponse>("payoutInitiate").data!;

    /// <summary>The withdraw request, with an amount the server must not read.</summary>
    public static Task<Reply> SubmitAsync(this ServerFixture s, string token, string reference) =>
        s.PostAsync("payout", JsonSerializer.Serialize(new { type = (string?)null, payment_mode = "UPI", amount = "99999", reference_number = reference }), token);

    public static async Task<WithdrawResponseData> StatusAsync(this ServerFixture s, string token, string reference) =>
        (await s.GetAsync("payout/transaction/status?referenceNumber=" + Uri.EscapeDataString(reference), token)).As<PayoutStatusResponse>("payoutStatus").data!;

    /// <summary>The player's cash ledger rows as "REASON amount" in paise, oldest first.</summary>
    public static async Task<List<string>> CashRowsAsync(this ServerFixture s, long userId)
    {
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        // Columns map to the tuple by position, so their order in the SELECT matters. Debits are
        // negative, as in "PAYOUT -7035", and ordering by seq lets tests compare the whole list.
        return (await connection.QueryAsync<(string, long)>(
            "SELECT reason, amount FROM wallet_ledger WHERE user_id = @userId AND currency = 'CASH' ORDER BY seq", new { userId }))
            .Select(r => $"{r.Item1} {r.Item2}").ToList();
    }
}
