/*
 * Puts the server's answer to a payout request before the player and submits it once confirmed.
 * The constructor builds the card and shows the destination from App.Data.paymentMode, which
 * WithDrawCashPopup sets before its request. SetWithDrawValues must then supply the breakdown;
 * until it does, confirming does nothing. Errors reach the warning line through App.OnErrorMessage
 * until the popup is destroyed.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The server's breakdown of a withdrawal before it is made: what leaves the wallet, the TDS deducted and what
/// reaches the player, and where it goes. Confirming submits the initiation by its reference.
/// </summary>
public sealed class WithdrawConfirmationPopup : PayoutCard
{
    public const string TemplateName = "PR_WithdrawConfirmation";
    public const string prefixBank = "Bank A/C ";
    public const string prefixTotal = "You are about to withdraw Rs ";
    public const string postfixTotal = " to";
    private const float Height = 640, RowY = BodyTop + 130;

    public readonly Label heading, transferModeText;
    public readonly Label total_amount, tdsAmount, transferAmount;
    public readonly WarningLine warning;
    public readonly Button confirmButton, cancelButton;
    /// <summary>
    /// Empty until SetWithDrawValues copies it from the answer; OnConfirm sends it to say which
    /// initiation is meant.
    /// </summary>
    public string refereneceNumber = "";

    /// <summary>The initiation as the server answered it; its amounts go back unchanged.</summary>
    private InitResponseData? initiation;

    public WithdrawConfirmationPopup(KobrinApp app) : base(app, TemplateName, "Confirm Withdrawal", Height)
    {
        heading = Line("Heading", prefixTotal + "0" + postfixTotal, BodyTop, 22, Ui.Ink, TextAlign.Center);
        transferModeText = Line("TransferModeText", "", BodyTop + 38, 24, Ui.Link, TextAlign.Center);
        // Placed before the rows that lie on it. It begins 16 above the first row and is 3 * 52 +
        // 40 = 196 high, so it ends 180 below RowY, past the last row.
        Place(new ImageNode("Breakdown") { Color = Ui.Paper, CornerRadius = 18 }, RowY - 16, 3 * 52 + 40);
        total_amount = Row("Withdrawal amount", RowY, Ui.Ink);
        tdsAmount = Row("TDS deducted", RowY + 52, Ui.Warning);
        Place(new ImageNode("Rule") { Color = Ui.Line }, RowY + 100, 2, x: Side + 16, width: CardWidth - 2 * Side - 32);
        transferAmount = Row("You receive", RowY + 112, Ui.Green, 26);
        warning = Place(new WarningLine("Warning", "OOPS!"), RowY + 200, 80);
        // Two equal buttons share the card's width with three gaps of Side: left, middle and
        // right.
        var half = (CardWidth - 3 * Side) / 2;
        cancelButton = Place(Ui.Primary("CancelButton", "CANCEL", Ui.Muted), Height - 106, 76, width: half);
        confirmButton = Place(Ui.Primary("ConfirmButton", "CONFIRM"), Height - 106, 76, x: 2 * Side + half, width: half);

        CloseButton.OnClick += OnCancel;
        cancelButton.OnClick += OnCancel;
        confirmButton.OnClick += OnConfirm;
        App.OnErrorMessage += OnErrorMessage;
        App.Track("fb_withdraw_confirmation_popup_load");
        // Runs once, here, so a change of payment mode while the popup is open would not show.
        ShowTransferMode();
    }

    private Label Row(string caption, float y, Color valueColor, float size = 24)
    {
        // The caption also serves as the node's name, and with "Value" added as that of its
        // amount, so captions should stay distinct. Both labels are inset 20 from the card's side
        // margins.
        Place(Ui.Text(caption, caption, size, Ui.Ink, TextAlign.Left), y, 40, x: Side + 20, width: 260);
        return Place(Ui.Text(caption + "Value", "$0", size, valueColor, TextAlign.Right), y, 40, x: CardWidth - Side - 20 - 160, width: 160);
    }

    /// <summary>
    /// The amounts rounded to the paisa, halves to even, in shortest form ("70.00" shows as "70"); what is sent
    /// back is the server's text, not what is shown.
    /// </summary>
    public void SetWithDrawValues(InitResponseData data)
    {
        initiation = data;
        var amount = Shown(data.amount);
        total_amount.Text = "$" + amount;
        heading.Text = prefixTotal + amount + postfixTotal;
        // The names mislead: total_amount is what the player receives after the deduction, and
        // amount is what leaves the wallet.
        transferAmount.Text = "$" + Shown(data.total_amount);
        tdsAmount.Text = "$" + Shown(data.deduction?.tds_amount);
        refereneceNumber = data.reference_number ?? "";
    }

    /// <summary>
    /// Halves go to the even neighbour: "0.125" gives 0.12 and "0.375" gives 0.38. Text that cannot
    /// be read as money shows as 0.
    /// </summary>
    public static string Shown(string? amount) =>
        Money.Shortest(Money.TryParse(amount, out var value) ? Math.Round(value, 2, MidpointRounding.ToEven) : 0);

    private void ShowTransferMode()
    {
        // The destination is the id of the verified record for the chosen mode; a mode that is
        // neither UPI nor bank leaves the line blank.
        var records = App.Data.playersData?.kyc_status;
        transferModeText.Text = App.Data.paymentMode switch
        {
            WithDrawCashPopup.UpiMode => KycRecords.Verified(records, KYCType.UPI)?.id ?? "",
            WithDrawCashPopup.BankMode => prefixBank + KycRecords.Verified(records, KYCType.BAV)?.id,
            _ => "",
        };
    }

    private void OnConfirm()
    {
        // There is nothing to submit before the server's breakdown has been set.
        if (initiation is null) return;
        // Sends the amount after deduction as the server wrote it, not the rounded text on the
        // card, together with the reference.
        var body = RequestFactory.CreatePayoutWithdrawRequest(initiation.total_amount ?? "", refereneceNumber, App.Data);
        App.Log.LogMessage(body);
        App.RestApi.SendPayoutWithdraw(body);
        App.Track("fb_withdraw_confirmation_goahead_cta");
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    private void OnCancel()
    {
        App.Track("fb_withdraw_confirmation_cancel_cta");
        Close();
    }

    public void OnErrorMessage(string errorCode, string errorMsg)
    {
        var (heading, text) = WarningText.Split(errorMsg);
        // A bare ":" splits into two empty pieces and only clears the warning. Text without a
        // colon gives a null heading and is shown, and so is ": Busy", which WithDrawCashPopup
        // would take as a reset.
        if (heading is { Length: 0 } && text.Length == 0)
        {
            warning.Hide();
            return;
        }
        warning.ShowServerText(errorMsg);
    }

    /// <summary>
    /// App holds the handler taken on in the constructor, so it must be let go with the popup.
    /// </summary>
    protected override void OnDestroy() => App.OnErrorMessage -= OnErrorMessage;
}
