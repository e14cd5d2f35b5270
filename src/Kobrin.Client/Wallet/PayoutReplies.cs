using System.Globalization;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The withdrawal's replies, heard for the life of the app: the breakdown opens the confirmation, a submitted
/// withdrawal is asked after once when the payment partner has had its time, and its status ends the flow on
/// the result popup with every other popup closed. A linked bank account is told here too.
/// </summary>
public sealed class PayoutReplies
{
    public const string StatusCheckRoutine = "CheckPayoutStatus";
    public const string Completed = "COMPLETED", Failed = "FAILED", Pending = "PENDING";

    private readonly KobrinApp app;

    /// <summary>Hears the replies and puts the withdrawal popup behind the wallet's withdraw button.</summary>
    public PayoutReplies(CashWallet wallet)
    {
        app = wallet.App;
        wallet.Withdraw = () => app.Popups?.InstantiateWithDrawCashPopup();
        app.PopupTemplates.popups = [.. app.PopupTemplates.popups, .. PayoutPopups.Templates(app)];
        app.Network.Listen<PayoutInitResponse>(Constants.SERVER_Resp_PAYOUT_INITIATE, OnPayoutInitResponse);
        app.Network.Listen<PayoutWithdrawResponse>(Constants.SERVER_Resp_PAYOUT_WITHDRAW, OnPayoutWithdrawResponse);
        app.Network.Listen<PayoutStatusResponse>(Constants.SERVER_Resp_PAYOUT_STATUS, OnPayoutStatusResponse);
        app.Network.Listen<BankAccountAddResponse>(Constants.SERVER_Resp_BANK_ADD_ACCOUNT, OnBankAccountAddResponse);
    }

    public void OnPayoutInitResponse(PayoutInitResponse response)
    {
        var popups = app.Popups;
        popups?.HideLoadingOnTop();
        if (response.error is { code: not null } error)
        {
            popups?.InstantiateWarningPopup(error.message ?? "");
            return;
        }
        if (response.data is { } data) popups?.InstantiateWithdrawConfirmPrefabs(data);
    }

    public void OnPayoutWithdrawResponse(PayoutWithdrawResponse response)
    {
        if (response.error is { code: not null } || response.data is null)
        {
            app.Popups?.HideAllPopup();
            TrackFailure();
            app.Popups?.InstantiateResultPopup(KYCCelebration.WithdrawalFailed, response.error?.message is { } text ? WarningText.Split(text).Text : "");
            return;
        }
        CheckPayoutStatus(response.data.reference_number ?? "");
    }

    /// <summary>Asks once, after the configured wait, where the withdrawal stands; a pending one is followed up by the player.</summary>
    public void CheckPayoutStatus(string referanceNumber) =>
        app.Host.Routines.Start(StatusCheckRoutine, WaitThenAsk(referanceNumber));

    private IEnumerator<Wait> WaitThenAsk(string reference)
    {
        var wait = app.Data.waitTimeoutPayout;
        app.Log.LogMessage("=========waiting for======" + wait.ToString(CultureInfo.InvariantCulture));
        if (wait > 0) yield return Wait.Seconds(wait);
        app.RestApi.GetPayoutStatus(reference);
    }

    public void OnPayoutStatusResponse(PayoutStatusResponse response)
    {
        app.RestApi.GetUserDetails();
        var popups = app.Popups;
        popups?.HideAllPopup();
        var status = response.error is { code: not null } ? Failed : response.data?.status;
        switch (status)
        {
            case Failed:
                TrackFailure();
                popups?.InstantiateResultPopup(KYCCelebration.WithdrawalFailed);
                break;
            case Completed:
                app.Sound.Play("SuccessAction");
                app.Track("fb_withdraw_success_status");
                app.Track("fb_withdraw_moneycredit_success_status");
                popups?.InstantiateResultPopup(KYCCelebration.WithdrawalSuccessful, Sent(response.data!));
                break;
            case Pending:
                app.Track("fb_withdraw_pending_popup_load");
                popups?.InstantiateResultPopup(KYCCelebration.WithdrawalPending);
                break;
        }
    }

    /// <summary>"$70.12 sent · UTR …": what reached the player, and the bank's reference to quote.</summary>
    private static string Sent(WithdrawResponseData data)
    {
        var sent = "$" + WithdrawConfirmationPopup.Shown(data.transfer_amount) + " sent";
        return data.utr_no is { Length: > 0 } utr ? sent + " \u00B7 UTR " + utr : sent;
    }

    public void OnBankAccountAddResponse(BankAccountAddResponse response)
    {
        app.RestApi.GetUserDetails();
        var popups = app.Popups;
        popups?.HideLoadingOnTop();
        if (popups?.getCurrentPopup() is BankAccountPopup) popups.HidePopup();
        popups?.InstantiateResultPopup(KYCCelebration.BankAccountAdded);
        app.Track("fb_withdraw_bankaccount_verify_status");
        app.Sound.Play("SuccessAction");
    }

    private void TrackFailure()
    {
        app.Track("fb_withdraw_failedscreen_load");
        app.Track("fb_withdraw_moneycredit_fail_status");
    }
}
