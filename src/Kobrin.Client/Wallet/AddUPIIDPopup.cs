/*
 * Takes a UPI address from the text field to the server and shows the outcome. OnContinue trims
 * the text and checks its shape, then sends the request and puts a loading popup on top. The reply
 * arrives through a network listener at OnUPIAddResponse, which either shows the refusal in the
 * warning line or replaces this popup with the result popup. The app-wide error event feeds the
 * same warning line, and both subscriptions end in OnDestroy.
 */
using System.Text.RegularExpressions;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// Links a UPI address: the address is checked by its shape here, then verified by the server against the
/// player's KYC name; a refusal stays on this popup as its warning.
/// </summary>
public sealed partial class AddUPIIDPopup : PayoutCard
{
    public const string TemplateName = "PR_AddUPI";
    public const string InvalidHeading = "Invalid UPI ID";
    public const string InvalidText = "Enter your UPI ID as name@bank.";
    private const float Height = 470;

    public readonly WalletField upiField;
    public readonly WarningLine warning;
    public readonly Button continueButton;
    private readonly IDisposable replies;

    public AddUPIIDPopup(KobrinApp app) : base(app, TemplateName, "Link UPI ID", Height)
    {
        Line("Hint", "Withdrawals go to this UPI ID. It must be in the name on your KYC.", BodyTop, 20, Ui.Muted, height: 56).Wrap = true;
        // 321 is the longest address UpiShape accepts: 256 characters, the @ and 64 letters.
        upiField = Field("UpiField", "name@bank", BodyTop + 70, maxLength: 321);
        warning = Place(new WarningLine("Warning", InvalidHeading), BodyTop + 146, 80);
        warning.Text.Text = InvalidText;
        continueButton = Place(Ui.Primary("ContinueButton", "CONTINUE"), Height - 106, 76);

        CloseButton.OnClick += Close;
        continueButton.OnClick += OnContinue;
        upiField.OnValueChanged += _ => warning.Hide();
        upiField.OnLeft += text =>
        {
            if (text.Length > 0) App.Track("fb_withdraw_upiid_enter");
        };
        replies = App.Network.Listen<UPIAddResponse>(Constants.SERVER_Resp_UPI_ADD, OnUPIAddResponse);
        App.OnErrorMessage += OnErrorMessage;
        App.Track("fb_withdraw_upidetails_popup_load");
    }

    /// <summary>
    /// Digits are allowed only before the @, so "name1@bank" passes while "name@bank1" fails, as
    /// does "a@bank" with a single character in front.
    /// </summary>
    [GeneratedRegex("^[0-9A-Za-z.-]{2,256}@[A-Za-z]{2,64}$")]
    private static partial Regex UpiShape();

    public static bool IsUpiId(string text) => UpiShape().IsMatch(text);

    private void OnContinue()
    {
        App.Track("fb_withdraw_upidetails_confirm_cta_clk");
        var upi = upiField.Text.Trim();
        if (!IsUpiId(upi))
        {
            // The heading is set again so that it does not depend on what an earlier server text
            // left there.
            warning.Heading.Text = InvalidHeading;
            warning.Show(InvalidText);
            return;
        }
        warning.Hide();
        App.RestApi.AddUPI(RequestFactory.CreateUPIAddRequest(upi));
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    public void OnUPIAddResponse(UPIAddResponse response)
    {
        // The loading popup from OnContinue goes first, because CloseIfOnTop below needs this
        // popup to be on top.
        CloseLoading();
        App.RestApi.GetUserDetails();
        if (response.error is { code: not null } error)
        {
            OnErrorMessage(error.code, error.message ?? "");
            return;
        }
        // A reply with neither an error code nor data leaves the popup open for another try.
        if (response.data is null) return;
        App.Track("fb_withdraw_upidetails_verify_status");
        // The result popup appears only if this one was on top and has closed.
        if (!CloseIfOnTop(this)) return;
        App.Popups?.InstantiateResultPopup(KYCCelebration.UpiAdded);
    }

    public void OnErrorMessage(string errorCode, string errorMsg)
    {
        warning.ShowServerText(errorMsg);
        App.Track("fb_withdraw_invalid_upiid");
    }

    protected override void OnDestroy()
    {
        // The popups beneath clear their own warnings on this; the text before the colon is none.
        App.RaiseErrorMessage("", ":");
        App.OnErrorMessage -= OnErrorMessage;
        replies.Dispose();
    }
}
