/*
 * Follows withdrawals through the server, from linking an account to the completed or refunded
 * transfer, and pins the error code of each refusal. A withdrawal is initiated, which yields a
 * reference number, then submitted, which debits the wallet, and then settled once the test clock
 * has moved on and the status is asked for. The UPI address chosen for the player decides how the
 * sandbox partner answers: success, failure or a lasting pending state. Money is checked against
 * the ledger rows in paise as well as the replies, since a reply alone would not show a double
 * booking.
 */
using Kobrin.Protocol.Profile;
using Kobrin.Protocol.Wallet;
using Kobrin.Testing;

namespace Kobrin.Server.Tests;

[Collection(CommaCultureCollection.Name)]
public sealed class PayoutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AWithdrawalDeductsTdsDebitsOnceAndCompletesInTheSandbox(bool commaCulture)
    {
        using var culture = CommaCulture.Use(commaCulture);
        await using var s = await ServerFixture.StartAsync();
        var (token, userId) = await s.ReadyPlayerAsync(winnings: "500.50");

        var init = await s.InitiatedAsync(token, "100.5");
        // Tax is 30 percent of the amount: 100.50 × 0.30 = 30.15, which leaves 70.35 for the
        // player. Here total_amount is the sum after tax.
        Assert.Equal(("100.50", "70.35", "30.15", "30", "INITIATED"), (init.amount, init.total_amount, init.deduction!.tds_amount, init.deduction.tds_percentage, init.status));

        var submitted = (await s.SubmitAsync(token, init.reference_number!)).As<PayoutWithdrawResponse>("payout").data!;
        // In this reply total_amount is the sum before tax and transfer_amount the sum after it,
        // unlike in the initiate reply above.
        Assert.Equal(("PENDING", "100.50", "70.35", "UPI"), (submitted.status, submitted.total_amount, submitted.transfer_amount, submitted.payment_mode));
        // The debit is two rows, 7035 + 3015 = 10050 paise. It also proves that the amount comes
        // from the initiated withdrawal, because SubmitAsync sends "99999".
        Assert.Equal(["WINNING 50050", "PAYOUT -7035", "PAYOUT_TDS -3015"], await s.CashRowsAsync(userId));
        Assert.Equal("PENDING", (await s.StatusAsync(token, init.reference_number!)).status);

        // Moves the server's clock instead of waiting; the status check that follows finds the
        // transfer finished.
        s.Clock.Advance(TimeSpan.FromSeconds(5));
        var done = await s.StatusAsync(token, init.reference_number!);
        Assert.Equal("COMPLETED", done.status);
        Assert.StartsWith("SBX", done.utr_no);
        // Completion books nothing further, since the money left the wallet at submission. That is
        // why the profile below shows 500.50 − 100.50 = 400.00.
        Assert.Equal(3, (await s.CashRowsAsync(userId)).Count);
        Assert.Equal("400.00", (await s.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.earned_cash);
        Assert.Equal(1, (await s.GetAsync("payout/config", token)).As<PayoutConfigResponse>("payoutConfig").data!.total_payout_count);
        (await s.SubmitAsync(token, init.reference_number!)).AssertError(400, "payout", "ER11039");
    }

    [Fact]
    public async Task ConcurrentSubmissionsOfOneReferenceWithdrawOnce()
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, userId) = await s.ReadyPlayerAsync();
        var init = await s.InitiatedAsync(token, "200");

        // Eight requests race for one reference. The ledger check below matters most: a second
        // debit would show there even if the replies looked right.
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => s.SubmitAsync(token, init.reference_number!)));
        Assert.Single(replies, r => r.Type == "payout" && r.ErrorCode is null);
        // The losers get the same code as a submission repeated after completion, so a client can
        // treat both alike.
        Assert.All(replies.Where(r => r.ErrorCode is not null), r => r.AssertError(400, "payout", "ER11039"));
        // 200 rupees at 30 percent: 14000 paise to the player and 6000 in tax, once.
        Assert.Equal(["WINNING 50000", "PAYOUT -14000", "PAYOUT_TDS -6000"], await s.CashRowsAsync(userId));
    }

    [Fact]
    public async Task AFailedTransferIsRefundedExactlyOnceAndItsTaxNoLongerCounts()
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, userId) = await s.ReadyPlayerAsync(vpa: "failure@sandbox");
        var init = await s.InitiatedAsync(token, "100");
        (await s.SubmitAsync(token, init.reference_number!)).AssertType("payout");

        s.Clock.Advance(TimeSpan.FromSeconds(5));
        // The clock has passed the settlement time, so any of these six checks may be the one that
        // finds the failure and refunds it. All must report FAILED, and one refund row must
        // result.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => s.StatusAsync(token, init.reference_number!)));
        Assert.All(statuses, st => Assert.Equal("FAILED", st.status));
        // The refund is a single row for the whole 10000 paise, transfer and tax together, which
        // brings the balance back to 50000.
        Assert.Equal(["WINNING 50000", "PAYOUT -7000", "PAYOUT_TDS -3000", "PAYOUT_AUTO_REFUND 10000"], await s.CashRowsAsync(userId));
        // A failed withdrawal does not count as a payout.
        Assert.Equal(0, (await s.GetAsync("payout/config", token)).As<PayoutConfigResponse>("payoutConfig").data!.total_payout_count);

        // The refunded withdrawal taxed nothing in the end: the next one is taxed from scratch.
        Assert.Equal("30.00", (await s.InitiatedAsync(token, "100")).deduction!.tds_amount);
    }

    [Fact]
    public async Task APendingTransferStaysPendingAndIsAnnounced()
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, _) = await s.ReadyPlayerAsync(vpa: "pending@sandbox");
        var init = await s.InitiatedAsync(token, "50");
        (await s.SubmitAsync(token, init.reference_number!)).AssertType("payout");

        // Well beyond the five seconds that settle the other addresses: a pending transfer is
        // neither failed nor refunded because time has passed.
        s.Clock.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal("PENDING", (await s.StatusAsync(token, init.reference_number!)).status);
        var user = (await s.GetAsync("announcement/notification", token)).As<AnnouncementResponse>("announcement").data!.user!;
        // The nested Single calls demand one notice with one line in it, naming the reference.
        // While this withdrawal is open, a new one is refused with ER11044.
        Assert.Contains(init.reference_number!, Assert.Single(Assert.Single(user).message!));
        (await s.InitiateAsync(token, "20")).AssertError(400, "error", "ER11044");
    }

    [Fact]
    public async Task AmountsOutsideTheRulesAreRefused()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Payout:FirstMinWithdrawal"] = "10",
            ["Kobrin:Payout:MinWithdrawal"] = "100",
            ["Kobrin:Payout:MaxWithdrawal"] = "1000",
        });
        var (token, userId) = await s.ReadyPlayerAsync(winnings: "1500");
        (await s.CreditAsync(userId, "BONUS", "300", "bonus-1")).AssertType("credit");
        // The bonus of 300 is not earned cash. It cannot be withdrawn either, as the refusal of
        // 500.01 further down shows.
        Assert.Equal("1500.00", (await s.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.earned_cash);

        // Amounts that are not plain ASCII decimals above zero with at most two decimals fail on
        // format: exponent, third decimal, space, comma, bare trailing point, empty text and
        // full-width digits. Well-formed amounts go on to the limits, so "9.99" gets a code of its
        // own.
        foreach (var typed in new[] { "0", "-5", "1e3", "10.001", " 10", "1,5", "10.", "", "１０" })
            (await s.InitiateAsync(token, typed)).AssertError(400, "error", "ER10400");
        (await s.InitiateAsync(token, "9.99")).AssertError(400, "error", "ER11027");
        (await s.InitiateAsync(token, "1000.01")).AssertError(400, "error", "ER11026");
        (await s.InitiateAsync(token, "10", "BANK_TRANSFER")).AssertError(400, "error", "ER11037");

        // The maximum is inclusive: 1000 passes where 1000.01 was refused.
        var first = await s.InitiatedAsync(token, "1000");
        // Initiating the same amount again returns the open withdrawal with its reference, so a
        // repeated tap is harmless. Another amount, such as 999, is refused while that one is
        // open.
        Assert.Equal(first.reference_number, (await s.InitiatedAsync(token, "1000")).reference_number);
        (await s.InitiateAsync(token, "999")).AssertError(400, "error", "ER11044");
        (await s.SubmitAsync(token, first.reference_number!)).AssertType("payout");
        s.Clock.Advance(TimeSpan.FromSeconds(5));
        // Completion changes the rules for what follows. The first-time minimum of 10 gives way to
        // the regular 100, so 99 is refused, and 1500 − 1000 leaves 500 to withdraw.
        Assert.Equal("COMPLETED", (await s.StatusAsync(token, first.reference_number!)).status);

        (await s.InitiateAsync(token, "99")).AssertError(400, "error", "ER11028");
        (await s.InitiateAsync(token, "500.01")).AssertError(400, "error", "ER11025");
        // Exactly the remaining balance is allowed. Left unsubmitted for five minutes, the
        // withdrawal expires and its reference is refused with ER11040.
        var expired = await s.InitiatedAsync(token, "500");
        s.Clock.Advance(TimeSpan.FromMinutes(5));
        (await s.SubmitAsync(token, expired.reference_number!)).AssertError(400, "payout", "ER11040");

        // A second player without a linked account cannot initiate, and cannot submit a reference
        // that belongs to the first player.
        var stranger = await s.SignInAsync("9876500000", "device-2");
        (await s.InitiateAsync(stranger.access_token!, "10")).AssertError(400, "error", "ER11036");
        (await s.SubmitAsync(stranger.access_token!, expired.reference_number!)).AssertError(400, "payout", "ER11038");
    }

    [Fact]
    public async Task PartnerDownRefusesWithdrawals()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Payout:PartnerDown"] = "true" });
        // Linking the account and crediting still work with the partner marked down; it is the
        // initiate step that refuses.
        var (token, _) = await s.ReadyPlayerAsync();
        (await s.InitiateAsync(token, "100")).AssertError(400, "error", "ER11042");
    }

    [Fact]
    public async Task PayoutAccountsAreCheckedByFormatAndByTheHoldersName()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var token = login.access_token!;
        (await s.LinkUpiAsync(token, "kobrin@okbank")).AssertError(400, "error", "ER11036");
        await s.VerifyKycAsync(token, "9876543210");

        // One broken rule each: a one-letter name, a one-letter handle, a digit in the handle, a
        // line break, a space, and nothing at all.
        foreach (var vpa in new[] { "a@okbank", "ab@o", "ab@ok1", "ab@ok\nbank", "ab cd@okbank", "" })
            (await s.LinkUpiAsync(token, vpa)).AssertError(400, "error", "ER11019");
        (await s.LinkUpiAsync(token, "mismatch@sandbox")).AssertError(400, "error", "ER11034");
        (await s.LinkUpiAsync(token, "invalid@sandbox")).AssertError(400, "error", "ER11032");
        // Surrounding spaces and capitals are accepted. The profile check at the end shows the
        // stored form, trimmed and in lower case.
        var upi = (await s.LinkUpiAsync(token, "  Kobrin.Player@OKBank ")).As<UPIAddResponse>("beneficiaryUPI").data!;
        Assert.Equal(("KOBRIN TEST PLAYER", "VERIFIED"), (upi.vpa!.account_holder_name, upi.vpa.status));

        (await s.LinkBankAsync(token, "12345678", "HDFC0001234")).AssertError(400, "error", "ER11400");
        (await s.LinkBankAsync(token, "123456789012", "HDFC1001234")).AssertError(400, "error", "ER11047");
        (await s.LinkBankAsync(token, "123456789999", "HDFC0001234")).AssertError(400, "error", "ER11034");
        (await s.LinkBankAsync(token, "123456781111", "HDFC0001234")).AssertError(400, "error", "ER11032");
        (await s.LinkBankAsync(token, " 123456789012 ", "hdfc0001234")).AssertType("beneficiaryBank");

        // Of all the attempts, the two accepted accounts are the ones on record, so a refused link
        // leaves no trace. Other KYC entries are filtered out because this player also has
        // identity documents verified.
        var kyc = (await s.GetAsync("user/profile", token)).As<UserProfileResponse>("currentUser").data!.kyc_details!;
        Assert.Equal(["UPI kobrin.player@okbank", "BAV 123456789012"], kyc.Where(k => k.type is "UPI" or "BAV").Select(k => $"{k.type} {k.id}"));
    }

    [Fact]
    public async Task OperatorCreditsAreBookedOncePerReference()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();

        var first = await s.CreditAsync(login.user_id, "DEPOSIT", "250.75", "bank-ref-1");
        Assert.Contains("\"applied\":true", first.Body);
        // An identical repeat succeeds but reports that nothing was applied, so an operator can
        // retry after a lost reply. The same reference with another amount or kind is a conflict,
        // ER10409.
        var again = await s.CreditAsync(login.user_id, "DEPOSIT", "250.75", "bank-ref-1");
        Assert.Contains("\"applied\":false", again.Body);
        Assert.Contains("\"cash_balance\":\"250.75\"", again.Body);
        (await s.CreditAsync(login.user_id, "DEPOSIT", "300", "bank-ref-1")).AssertError(400, "error", "ER10409");
        (await s.CreditAsync(login.user_id, "WINNING", "250.75", "bank-ref-1")).AssertError(400, "error", "ER10409");
        (await s.CreditAsync(login.user_id, "GIFT", "10", "r2")).AssertError(400, "error", "ER10400");
        (await s.CreditAsync(login.user_id, "DEPOSIT", "-10", "r3")).AssertError(400, "error", "ER10400");
        (await s.CreditAsync(999_999, "DEPOSIT", "10", "r4")).AssertError(400, "error", "ER10404");
        (await s.AdminAsync(HttpMethod.Post, $"users/{login.user_id}/credit", """{"kind":"DEPOSIT","amount":"10","reference":"r5"}""", key: "wrong"))
            .AssertError(401, "error", "ER10403");
        // One row of 25075 paise: neither the repeat nor any of the refused credits reached the
        // ledger.
        Assert.Equal(["DEPOSIT 25075"], await s.CashRowsAsync(login.user_id));
        Assert.Equal("250.75", (await s.GetAsync("user/profile", login.access_token)).As<UserProfileResponse>("currentUser").data!.deposited_cash);
    }
}
