/*
 * Takes the withdrawal flow through its popups: choosing an amount and destination, confirming,
 * polling the payout status, linking a UPI id or bank account, and showing a refusal. Each test
 * starts a WalletRig with a balance and linked records, types and taps through the host, and
 * compares widgets and request bodies with what it expects. Replies are scripted before the action
 * that needs them.
 */
using System.Text.Json;
using Kobrin.Client.Wallet;

namespace Kobrin.Client.Tests.Wallet;

public sealed class WithdrawalPopupTests
{
    /// <summary>
    /// Type and id pairs in the form WalletRig.StartAsync takes; the type decides which toggle the
    /// popup offers.
    /// </summary>
    private static readonly (string, string) Upi = ("UPI", "kobrin.player@okbank");
    private static readonly (string, string) Bank = ("BAV", "XXXXXX4321");

    /// <summary>
    /// With a balance of 100 the limit is inclusive: 100 passes and 101 does not. 99999999999 is
    /// larger than a 32-bit integer holds, so it must be refused without wrapping round or failing.
    /// The last row has enough money but no destination.
    /// </summary>
    [Theory]
    [InlineData("", true, false)]
    [InlineData("0", true, false)]
    [InlineData("100", true, true)]
    [InlineData("101", true, false)]
    [InlineData("99999999999", true, false)]
    [InlineData("100", false, false)]
    public async Task Withdraw_is_enabled_for_an_amount_the_balance_covers_with_a_linked_destination(string amount, bool linked, bool enabled)
    {
        await using var rig = await WalletRig.StartAsync(100, linked ? [Upi] : []);
        var popup = rig.App.App.Popups!.InstantiateWithDrawCashPopup()!;
        popup.amountField.Focus();
        rig.App.Host.TypeText(amount);

        Assert.Equal(enabled, popup.withdrawButton.Interactable);
        // The toggle and the add button stand in for each other, so a linked id must show the
        // first, already on, and hide the second.
        Assert.Equal(linked, popup.upiToggle.Active && popup.upiToggle.IsOn);
        Assert.Equal(!linked, popup.addUpiButton.Active);
    }

    [Fact]
    public async Task The_only_linked_destination_is_chosen_and_stays_chosen()
    {
        await using var rig = await WalletRig.StartAsync(500, Bank);
        var popup = rig.App.App.Popups!.InstantiateWithDrawCashPopup()!;

        Assert.True(popup.bankToggle.IsOn);
        Assert.Equal("XXXXXX4321", popup.accountNumberText.Text);
        // A tap on a toggle that is on could switch it off, which would leave the withdrawal
        // without a destination.
        rig.App.Host.Tap(popup.bankToggle);
        Assert.True(popup.bankToggle.IsOn);
    }

    [Fact]
    public async Task The_confirmation_shows_the_breakdown_rounded_and_sends_back_the_servers_amount_unchanged()
    {
        await using var rig = await WalletRig.StartAsync(500, Upi);
        // The two replies have separate keys and are looked up by exact path, so the initiation
        // does not receive the payout body.
        rig.Answer("payout/initiate", """{"type":"payoutInitiate","data":{"reference_number":"WD-1","amount":"100","total_amount":"70.125","deduction":{"tds_amount":"29.875","tds_percentage":"30"}}}""");
        rig.Answer("payout", """{"type":"payout","data":{"reference_number":"WD-1","status":"PENDING"}}""");
        var popup = rig.App.App.Popups!.InstantiateWithDrawCashPopup()!;
        popup.amountField.Focus();
        rig.App.Host.TypeText("100");
        rig.App.Host.Tap(popup.withdrawButton);
        rig.App.Pump(() => rig.Top<WithdrawConfirmationPopup>() is not null);

        var confirm = rig.Top<WithdrawConfirmationPopup>()!;
        Assert.Equal("You are about to withdraw Rs 100 to", confirm.heading.Text);
        Assert.Equal("kobrin.player@okbank", confirm.transferModeText.Text);
        // Both amounts are exact ties at the third decimal and go to the even digit: 29.875
        // becomes 29.88 and 70.125 becomes 70.12, which still add up to 100. Rounding both ties up
        // would show 70.13 and a total one cent too high.
        Assert.Equal(("$100", "$29.88", "$70.12"), (confirm.total_amount.Text, confirm.tdsAmount.Text, confirm.transferAmount.Text));
        var initiation = JsonDocument.Parse(rig.Sent("payout/initiate").Single().Body).RootElement;
        Assert.Equal(("UPI", "100"), (initiation.GetProperty("payment_mode").GetString(), initiation.GetProperty("amount").GetString()));

        rig.App.Host.Tap(confirm.confirmButton);
        // Sent matches by prefix and already holds payout/initiate, so the ending is checked to
        // wait for the payout request itself.
        rig.App.Pump(() => rig.Sent("payout").Any(r => r.PathAndQuery.EndsWith("/payout", StringComparison.Ordinal)));
        var withdraw = JsonDocument.Parse(rig.Sent("payout").First(r => r.PathAndQuery.EndsWith("/payout", StringComparison.Ordinal)).Body).RootElement;
        // The request carries the server's total_amount string, not the rounded 70.12 on the
        // screen nor the 100 that was typed.
        Assert.Equal("70.125", withdraw.GetProperty("amount").GetString());
        Assert.Equal("WD-1", withdraw.GetProperty("reference_number").GetString());
    }

    /// <summary>
    /// A wait of 0 is its own case, because the status request may go out without the routine being
    /// seen to run.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("0", 0)]
    public async Task The_status_is_asked_once_after_the_wait_with_the_reference_escaped(string waitTimeout, double seconds)
    {
        await using var rig = await WalletRig.StartAsync(500, Upi);
        rig.App.Data.waitTimeoutPayout = float.Parse(waitTimeout, System.Globalization.CultureInfo.InvariantCulture);
        rig.Answer("payout", """{"type":"payout","data":{"reference_number":"WD 1&x=2","status":"PENDING"}}""");
        rig.Answer("payout/transaction/status", """{"type":"payoutStatus","data":{"reference_number":"WD 1&x=2","status":"SETTLING"}}""");
        rig.Answer("user/profile", "{}");
        rig.App.App.Popups!.InstantiateWithDrawCashPopup();
        // The request body does not matter here; the scripted reply supplies the reference number
        // and the pending status that start the check.
        rig.App.App.RestApi.SendPayoutWithdraw("{}");
        // Accepts either sign of progress: with a wait of 5 the routine is running, while with 0
        // it may already be over and the request sent.
        rig.App.Pump(() => rig.App.App.Host.Routines.IsRunning(PayoutReplies.StatusCheckRoutine) || rig.Sent("payout/transaction").Any());

        if (seconds > 0)
        {
            // Brackets the wait: at 4.9 seconds nothing may have been asked, and at 5.1 the
            // request is due.
            rig.App.Host.RunSeconds(seconds - 0.1);
            Assert.Empty(rig.Sent("payout/transaction"));
            rig.App.Host.RunSeconds(0.2);
        }
        rig.App.Pump(() => rig.App.App.Popups!.getPopupCount() == 0);
        // Single fails on a second status request. The escaping keeps &x=2 inside the reference,
        // where it would otherwise become a parameter of its own.
        Assert.Equal("/backbone/api/v1/payout/transaction/status?referenceNumber=WD%201%26x%3D2", rig.Sent("payout/transaction").Single().PathAndQuery);
        // A status the app does not know closes the flow and opens nothing.
        rig.App.Host.RunSeconds(1);
        Assert.Equal(0, rig.App.App.Popups!.getPopupCount());
    }

    /// <summary>
    /// The rows mark the accepted shape: one character before the @ is too few and two are enough,
    /// one letter after it is too few, and a digit there, a second @ or an inner space is refused.
    /// Spaces around the id are trimmed away first.
    /// </summary>
    [Theory]
    [InlineData("ab@okbank", true)]
    [InlineData("  kobrin.player-1@okbank  ", true)]
    [InlineData("a@okbank", false)]
    [InlineData("ab@o", false)]
    [InlineData("ab@ok1bank", false)]
    [InlineData("ab@okbank@x", false)]
    [InlineData("ab cd@okbank", false)]
    public async Task A_UPI_id_is_checked_trimmed_and_only_a_good_one_is_sent(string typed, bool sent)
    {
        await using var rig = await WalletRig.StartAsync(500);
        rig.Answer("payout/beneficiary/upi", "{}");
        var popup = rig.App.App.Popups!.InstantiateAddUPIPopup()!;
        popup.upiField.Focus();
        rig.App.Host.TypeText(typed);
        rig.App.Host.Tap(popup.continueButton);

        Assert.Equal(!sent, popup.warning.Active);
        if (!sent)
        {
            // Gives a wrongly sent request half a second to appear before the test concludes that
            // there is none.
            rig.App.Host.RunSeconds(0.5);
            Assert.Empty(rig.Sent("payout/beneficiary"));
            return;
        }
        rig.App.Pump(() => rig.Sent("payout/beneficiary/upi").Any());
        // The body must hold the trimmed id, so the spaces typed around it do not reach the
        // server.
        Assert.Equal(typed.Trim(), JsonDocument.Parse(rig.Sent("payout/beneficiary/upi").Single().Body).RootElement.GetProperty("vpa").GetString());
    }

    /// <summary>
    /// The first row also shows the clean-up of the code: " sbin0001234 " is sent trimmed and in
    /// capitals. The others fail on a different last digit, on an empty confirmation, or on an
    /// empty account or code.
    /// </summary>
    [Theory]
    [InlineData("123456789", "123456789", " sbin0001234 ", true)]
    [InlineData("123456789", "123456780", "SBIN0001234", false)]
    [InlineData("123456789", "", "SBIN0001234", false)]
    [InlineData("", "", "SBIN0001234", false)]
    [InlineData("123456789", "123456789", "", false)]
    public async Task The_bank_account_is_sent_only_when_both_numbers_match_and_every_field_is_filled(string account, string again, string ifsc, bool sent)
    {
        await using var rig = await WalletRig.StartAsync(500);
        rig.Answer("payout/beneficiary/bank-account", "{}");
        var popup = rig.App.App.Popups!.InstantiateBankAccountPopup()!;
        foreach (var (field, text) in new[] { (popup.accountField, account), (popup.confirmAccountField, again), (popup.ifscField, ifsc) })
        {
            field.Focus();
            rig.App.Host.TypeText(text);
        }
        rig.App.Host.Tap(popup.confirmButton);

        if (!sent)
        {
            Assert.True(popup.warning.Active);
            // An empty account or code asks to fill in all fields, even when the two empty numbers
            // are equal. An empty confirmation beside a filled account counts as a mismatch
            // instead.
            Assert.Equal(account.Length == 0 || ifsc.Length == 0 ? BankAccountPopup.FillAll : BankAccountPopup.NoMatch, popup.warning.Text.Text);
            rig.App.Host.RunSeconds(0.5);
            Assert.Empty(rig.Sent("payout/beneficiary"));
            return;
        }
        rig.App.Pump(() => rig.Sent("payout/beneficiary/bank-account").Any());
        var body = JsonDocument.Parse(rig.Sent("payout/beneficiary/bank-account").Single().Body).RootElement;
        Assert.Equal(("123456789", "SBIN0001234"), (body.GetProperty("bank_account_number").GetString(), body.GetProperty("ifsc_code").GetString()));
    }

    /// <summary>
    /// The message is split at its colon into heading and text; one without a colon keeps its whole
    /// text under the fallback heading OOPS!.
    /// </summary>
    [Theory]
    [InlineData("Amount too high: you can withdraw at most $10000 at a time.", "Amount too high", "you can withdraw at most $10000 at a time.")]
    [InlineData("Something odd", "OOPS!", "Something odd")]
    public async Task A_refusal_shows_on_the_withdrawal_popup_with_its_heading(string message, string heading, string text)
    {
        await using var rig = await WalletRig.StartAsync(500, Upi);
        var popup = rig.App.App.Popups!.InstantiateWithDrawCashPopup()!;
        // Raises the error in the app directly, so no payout request or scripted reply is
        // involved.
        rig.App.App.RaiseErrorMessage("ER11026", message);

        Assert.True(popup.warning.Active);
        Assert.Equal((heading, text), (popup.warning.Heading.Text, popup.warning.Text.Text));
        // The event is recorded for both messages, so it does not depend on how the text splits.
        Assert.Contains("fb_withdraw_max_error", rig.App.EventNames);
        // A UPI popup that opens and closes above it clears the warning.
        rig.App.App.Popups!.InstantiateAddUPIPopup();
        rig.App.App.Popups!.HidePopup();
        Assert.False(popup.warning.Active);
    }
}
