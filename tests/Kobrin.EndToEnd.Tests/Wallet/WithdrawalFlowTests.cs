/*
 * Follows a withdrawal of 100 from an empty set of payment details to the partner's final answer.
 * The player is prepared on the server, and everything after the lobby refresh goes through taps
 * and typed text: link a UPI id, enter the amount, confirm the tax split, read the outcome. The
 * UPI id typed at the start selects the sandbox partner's answer, so one path serves all three
 * results.
 */
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.Lobby;
using Kobrin.Engine.Headless;

namespace Kobrin.EndToEnd.Tests.Wallet;

/// <summary>A withdrawal through the screens against the real server and its sandbox payment partner, on the shared fake clock.</summary>
public sealed class WithdrawalFlowTests
{
    /// <summary>
    /// The balance starts at 500. A successful or pending withdrawal has the full 100 taken off,
    /// while a failed one ends with the 500 intact.
    /// </summary>
    [Theory]
    [InlineData("kobrin.player@okbank", KYCCelebration.WithdrawalSuccessful, 400)]
    [InlineData("failure@sandbox", KYCCelebration.WithdrawalFailed, 500)]
    [InlineData("pending@sandbox", KYCCelebration.WithdrawalPending, 400)]
    public async Task A_player_links_a_UPI_id_sees_the_TDS_and_ends_on_the_partners_answer(string vpa, string result, int balanceAfter)
    {
        await using var rig = await LobbyRig.StartAsync();
        await rig.VerifyKycAsync();
        await rig.CreditAsync("WINNING", "500");
        rig.RefreshLobby();

        var wallet = rig.OpenFromLobby();
        rig.Host.Tap(wallet.withDrawBtn);
        var withdraw = rig.Popup<WithDrawCashPopup>()!;
        Assert.Equal("$500", withdraw.balanceText.Text);
        Assert.Equal("Name as per PAN: KOBRIN TEST PLAYER", withdraw.nameText.Text);
        rig.Host.Tap(withdraw.addUpiButton);
        var upi = rig.Popup<AddUPIIDPopup>()!;
        upi.upiField.Focus();
        rig.Host.TypeText(vpa);
        rig.Host.Tap(upi.continueButton);
        rig.Pump(() => rig.Popup<KYCCelebration>() is { triggeredName: KYCCelebration.UpiAdded } && withdraw.upiToggle.IsOn);
        Assert.Equal(vpa, withdraw.upiNameText.Text);
        // No tap closes the celebration, so frames are given their normal length here to let time
        // pass until the withdrawal popup is on top again.
        rig.Pump(() => rig.Popup<WithDrawCashPopup>() is not null, frameTime: HeadlessHost.FrameTime);

        withdraw.amountField.Focus();
        rig.Host.TypeText("100");
        rig.Host.Tap(withdraw.withdrawButton);
        rig.Pump(() => rig.Popup<WithdrawConfirmationPopup>() is not null);
        var confirm = rig.Popup<WithdrawConfirmationPopup>()!;
        // No deposits and no opening balance: the whole withdrawal is net winnings, taxed at 30 %.
        Assert.Equal(("$100", "$30", "$70"), (confirm.total_amount.Text, confirm.tdsAmount.Text, confirm.transferAmount.Text));
        Assert.Equal(vpa, confirm.transferModeText.Text);

        rig.Host.Tap(confirm.confirmButton);
        // The same popup type announced the linked UPI id, so that name is excluded to avoid
        // taking it for the payout's result.
        rig.Pump(() => rig.Popup<KYCCelebration>() is { } shown && shown.triggeredName != KYCCelebration.UpiAdded, frameTime: HeadlessHost.FrameTime);
        var celebration = rig.Popup<KYCCelebration>()!;
        Assert.Equal(result, celebration.triggeredName);
        Assert.Equal(1, rig.App.Popups!.getPopupCount());
        // The balance may reach the app after the celebration does, hence a wait and not a plain
        // assertion.
        rig.Pump(() => rig.Data.playersData!.realMoney == balanceAfter);
        if (result == KYCCelebration.WithdrawalSuccessful)
            Assert.StartsWith("$70 sent", celebration.detail.Text);
    }
}
