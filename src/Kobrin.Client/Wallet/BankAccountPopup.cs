/*
 * Collects an account number, its repetition and an IFSC, and sends them once OnConfirm has found
 * them filled in and matching. Failures come back through two events, one on the network with only
 * a message and one on the app with a code as well; both end in OnErrorMessage, which shows the
 * text and picks the tracking event by code. One of those codes also reveals the upload button,
 * whose click hands over to the mail app and closes the popup. The constructor subscribes to both
 * events and OnDestroy must release them.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// Links a bank account: the account number typed twice and the branch's IFSC, verified by the server against
/// the player's KYC name. A name the bank holds otherwise offers to mail a passbook page to support instead.
/// </summary>
public sealed class BankAccountPopup : PayoutCard
{
    public const string TemplateName = "PR_BankAccount";
    public const string FillAll = "Fill out all required details.";
    public const string NoMatch = "The account numbers do not match.";
    public const string MailTopic = "Bank Account";
    public const string MailBody = "Please upload image of the first page of your Bank Passbook";
    private const float Height = 760;

    public readonly WalletField accountField, confirmAccountField, ifscField;
    public readonly Label accountLabel, confirmAccountLabel, ifscLabel;
    public readonly WarningLine warning;
    public readonly Button confirmButton, uploadButton;

    public BankAccountPopup(KobrinApp app) : base(app, TemplateName, "Link Bank Account", Height)
    {
        Line("Hint", "Withdrawals go to this account. It must be in the name on your KYC.", BodyTop, 20, Ui.Muted, height: 56).Wrap = true;
        (accountLabel, accountField) = LabelledField("Account", "Account number", BodyTop + 70, numeric: true, maxLength: 18);
        (confirmAccountLabel, confirmAccountField) = LabelledField("ConfirmAccount", "Confirm account number", BodyTop + 176, numeric: true, maxLength: 18);
        (ifscLabel, ifscField) = LabelledField("Ifsc", "IFSC", BodyTop + 282, numeric: false, maxLength: 16);
        warning = Place(new WarningLine("Warning", "OOPS!"), BodyTop + 370, 80);
        uploadButton = Place(Ui.LinkButton("UploadButton", "Upload bank details instead"), BodyTop + 456, 40);
        // Hidden until OnErrorMessage receives ER11034; nothing here hides it again, so it stays
        // available while the player retries.
        uploadButton.Active = false;
        confirmButton = Place(Ui.Primary("ConfirmButton", "CONFIRM"), Height - 106, 76);

        CloseButton.OnClick += Close;
        confirmButton.OnClick += OnConfirm;
        uploadButton.OnClick += OnUploadBankDetails;
        // Editing any of the three fields hides the warning, since it spoke of the earlier input.
        foreach (var field in new[] { accountField, confirmAccountField, ifscField })
            field.OnValueChanged += _ => warning.Hide();
        accountField.OnLeft += text => LeftEmpty(text, "fb_withdraw_bankaccountnumber_enter");
        ifscField.OnLeft += text => LeftEmpty(text, "fb_withdraw_ifscnumber_enter");
        App.Network.OnBankAccountError += OnBankAccountError;
        App.OnErrorMessage += OnErrorMessage;
        App.Track("fb_withdraw_bankdetails_popup_load");
    }

    /// <summary>
    /// The field sits 30 below its caption, so the account caption at BodyTop + 70 has its field at
    /// BodyTop + 100.
    /// </summary>
    private (Label, WalletField) LabelledField(string name, string caption, float y, bool numeric, int maxLength)
    {
        var label = Line(name + "Label", caption, y, 19, Ui.Muted);
        var field = Field(name + "Field", caption, y + 30, numeric, maxLength);
        return (label, field);
    }

    private void LeftEmpty(string text, string trackingEvent)
    {
        if (text.Length == 0) App.Track(trackingEvent);
    }

    private void OnConfirm()
    {
        var account = accountField.Text.Trim();
        // The invariant culture keeps the code in plain Latin capitals: under Turkish rules the
        // "i" in "icic0001234" would become a dotted capital.
        var ifsc = ifscField.Text.Trim().ToUpperInvariant();
        // The repeated number is not tested here: if it alone is empty, it differs from the
        // account number and gets the NoMatch text below.
        if (account.Length == 0 || ifsc.Length == 0)
        {
            warning.Show(FillAll);
            return;
        }
        // A mistyped digit would send the winnings to someone else's account.
        if (confirmAccountField.Text.Trim() != account)
        {
            warning.Show(NoMatch);
            return;
        }
        warning.Hide();
        // Only the trimmed account number and the IFSC are sent; the repetition serves the local
        // check alone.
        App.RestApi.AddBankAccount(RequestFactory.CreateBankAccountAddRequest(account, ifsc));
        App.Track("fb_withdraw_bankdetails_confirm_cta_clk");
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    private void OnUploadBankDetails()
    {
        App.Track("fb_kyc_bankdetails_upload_cta_clk");
        SupportMail.ShareViaEmail(App, MailTopic, MailBody);
        Close();
    }

    /// <summary>
    /// The network event carries no code, so an empty one is passed: the warning shows, but no case
    /// of the switch matches, so no event is sent and the upload button stays as it was.
    /// </summary>
    private void OnBankAccountError(string message) => OnErrorMessage("", message);

    public void OnErrorMessage(string errorCode, string errorMsg)
    {
        warning.ShowServerText(errorMsg);
        // The warning is already shown at this point, so an unlisted code still reaches the player
        // and merely goes untracked.
        switch (errorCode)
        {
            case "ER11019":
                App.Track("fb_withdraw_invalid_upiid");
                break;
            case "ER11034":
                uploadButton.Active = true;
                App.Track("fb_withdraw_bankdetail_namemismatch_error");
                break;
            case "ER11032":
                App.Track("fb_withdraw_bankdetail_ver_failed_error");
                break;
            case "ER11047":
                App.Track("fb_withdraw_bankdetail_invalidIFSC_error");
                break;
        }
    }

    protected override void OnDestroy()
    {
        // This popup is still subscribed here, so its own handler runs too; the empty code matches
        // no case there and sends no event.
        App.RaiseErrorMessage("", ":");
        // The network and the app outlive the popup; without these removals their events would go
        // on calling a destroyed one.
        App.Network.OnBankAccountError -= OnBankAccountError;
        App.OnErrorMessage -= OnErrorMessage;
    }
}
