/*
 * Shows one popup for several outcomes: the constructor builds the badge, labels and buttons once
 * with empty texts, and playAniatmionKYC then fills them for one trigger name and shows the
 * buttons that fit. It has to be called after construction, since nothing else sets the heading or
 * message. The trigger name and id are kept as shared state, which the profile handler and the
 * dismiss handler read later. The popup listens to profile updates from construction until
 * OnDestroy, so a bank account id that arrives late still appears.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The result popup of the KYC and payout steps: one state per trigger name (a verified Aadhaar or PAN, a linked
/// UPI address or bank account, a withdrawal that completed, failed or is pending), each with its badge, heading
/// and text. Link results and the finished KYC close themselves after a moment; the others stay until the player
/// dismisses them, and the verified Aadhaar offers to go on to the PAN.
/// </summary>
public sealed class KYCCelebration : WalletScreen
{
    public const string TemplateName = "PR_KYCCelebration";
    public const string AadhaarComplete = "Adhaar_Complete";
    public const string PanComplete = "Awesome";
    public const string UpiAdded = "UPI_Added";
    public const string BankAccountAdded = "BankAccount_Added";
    public const string WithdrawalSuccessful = "Withdrawal_Sucessful";
    public const string WithdrawalFailed = "Withdrawal_Failed";
    public const string WithdrawalPending = "Withdrawal_Pending";
    public const string prefixAccount = "A/C ";
    private const float Width = 460, Height = 520;

    /// <summary>
    /// Keyed by the trigger constants, compared exactly, odd spellings included. A new state needs
    /// an entry here and, if it has a button, a condition in playAniatmionKYC.
    /// </summary>
    private static readonly Dictionary<string, (Color Badge, string Glyph, string Heading, string Text)> States = new()
    {
        [AadhaarComplete] = (Ui.Green, "\u2713", "Aadhaar verified", "One step to go: verify your PAN to complete your KYC."),
        [PanComplete] = (Ui.Green, "\u2713", "Awesome!", "Your KYC is complete. You can withdraw your winnings now."),
        [UpiAdded] = (Ui.Green, "\u2713", "UPI ID linked", "Your UPI ID is verified and ready for withdrawals."),
        [BankAccountAdded] = (Ui.Green, "\u2713", "Bank account linked", "Your bank account is verified and ready for withdrawals."),
        [WithdrawalSuccessful] = (Ui.Green, "\u2713", "Withdrawal successful", "The money is on its way to your account."),
        [WithdrawalFailed] = (Ui.Warning, "\u2715", "Withdrawal failed", "The withdrawal did not go through; the amount is back in your wallet."),
        [WithdrawalPending] = (Ui.Gold, "\u2026", "Withdrawal pending", "Your withdrawal is still being processed. Check its status in a little while."),
    };

    public readonly ImageNode card, badge;
    public readonly Label badgeGlyph, heading, message, detail;
    public readonly Button background, greatButton, okayButton, checkStatusButton, yesButton, cancelButton;
    public string triggeredName = "";
    /// <summary>
    /// Only read in OnBgClick, where 2 and 3 choose the event to track. Another value, such as the
    /// 0 that KYCValidation passes, dismisses without that event.
    /// </summary>
    public int triggerId;

    public KYCCelebration(KobrinApp app) : base(app, TemplateName)
    {
        background = Add(new Button("Background") { Color = Color.Transparent, PressedTint = Color.White, FillParent = true });
        card = Add(new ImageNode("Card") { Color = Color.White, CornerRadius = 30 }.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, Height)));
        // Makes the card take taps itself, so that a tap between its buttons does not fall through
        // to the full-screen Background button and dismiss the popup.
        card.RaycastTarget = true;
        badge = card.Add(new ImageNode("Badge") { CornerRadius = 64 }.At(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(128, 128)));
        badgeGlyph = badge.Add(Ui.Text("Glyph", "", 72, Color.White));
        badgeGlyph.FillParent = true;
        heading = card.Add(Ui.Text("Heading", "", 32, Ui.Ink).At(new Vector2(0.5f, 0), new Vector2(0, 196), new Vector2(Width - 56, 48)));
        message = card.Add(Ui.Text("Message", "", 22, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, 252), new Vector2(Width - 64, 70)));
        message.Wrap = true;
        message.VerticalAlign = TextVerticalAlign.Top;
        detail = card.Add(Ui.Text("Detail", "", 22, Ui.Link).At(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(Width - 64, 56)));
        detail.Wrap = true;
        greatButton = card.Add(Ui.Primary("GreatButton", "GREAT!").At(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(Width - 64, 76)));
        // Two buttons share a row: (460 - 96) / 2 = 182 wide, with 32 at both edges and 32 between
        // them. OKAY and VERIFY PAN use the same right-hand slot, CHECK STATUS and LATER the same
        // left-hand one, so playAniatmionKYC must not show two of a slot together.
        okayButton = card.Add(Ui.Primary("OkayButton", "OKAY", Ui.Violet).At(new Vector2(1, 1), new Vector2(-32, -32), new Vector2((Width - 96) / 2, 76)));
        checkStatusButton = card.Add(Ui.Primary("CheckStatusButton", "CHECK STATUS", Ui.Link).At(new Vector2(0, 1), new Vector2(32, -32), new Vector2((Width - 96) / 2, 76)));
        checkStatusButton.Label!.FontSize = 22;
        cancelButton = card.Add(Ui.Primary("CancelButton", "LATER", Ui.Muted).At(new Vector2(0, 1), new Vector2(32, -32), new Vector2((Width - 96) / 2, 76)));
        yesButton = card.Add(Ui.Primary("YesButton", "VERIFY PAN").At(new Vector2(1, 1), new Vector2(-32, -32), new Vector2((Width - 96) / 2, 76)));
        yesButton.Label!.FontSize = 24;

        background.OnClick += OnBgClick;
        greatButton.OnClick += OnBgClick;
        okayButton.OnClick += OnBgClick;
        checkStatusButton.OnClick += CheckStatus;
        yesButton.OnClick += OnYes;
        cancelButton.OnClick += OnCancel;
        App.Network.OnUpdateUserProfile += OnProfileUpdate;
    }

    /// <summary>Shows the state of <paramref name="triggerName"/>; with <paramref name="autoClose"/> the top popup closes after that many seconds.</summary>
    public void playAniatmionKYC(string triggerName, bool autoClose, float waitTimeForClose, int triggerId)
    {
        triggeredName = triggerName;
        this.triggerId = triggerId;
        // An unknown name leaves the badge and texts as they were, while the conditions below hide
        // every button; only a tap on the background, or the timer, then closes the popup.
        if (States.TryGetValue(triggerName, out var state))
        {
            badge.Color = state.Badge;
            badgeGlyph.Text = state.Glyph;
            heading.Text = state.Heading;
            message.Text = state.Text;
        }
        // The finished PAN and the two link results get no button at all, because they are meant
        // to close by the timer or by a background tap.
        greatButton.Active = triggerName == WithdrawalSuccessful;
        okayButton.Active = triggerName is WithdrawalFailed or WithdrawalPending;
        checkStatusButton.Active = triggerName == WithdrawalPending;
        yesButton.Active = cancelButton.Active = triggerName == AadhaarComplete;
        // A lone dismiss button takes the whole row.
        if (triggerName == WithdrawalFailed) okayButton.At(new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(Width - 64, 76));
        // The profile may already hold the verified bank record, and then no update need follow,
        // so the handler is run once by hand. It depends on triggeredName having been set above.
        OnProfileUpdate();
        if (autoClose) App.Host.Routines.Start(CloseAfter(waitTimeForClose), owner: this);
    }

    /// <summary>
    /// playAniatmionKYC does not clear this line, so it can be set before or after that call. For a
    /// linked bank account, OnProfileUpdate replaces it once a verified record exists.
    /// </summary>
    public void SetDetail(string text) => detail.Text = text;

    private IEnumerator<Wait> CloseAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // During the wait the player may have dismissed this popup or another may have opened
        // above it, hence the check for the top instead of a plain Close.
        CloseIfOnTop(this);
    }

    private void OnBgClick()
    {
        // The background, GREAT! and OKAY share this handler, so a tap beside the card is counted
        // as an okay tap too.
        if (triggerId == 3) App.Track("fb_withdraw_pending_okay_cta_clk");
        else if (triggerId == 2) App.Track("fb_withdraw_failedscreen_okay_cta_clk");
        Close();
    }

    private void OnYes()
    {
        // Dismisses this popup before the KYC popup is opened. That one starts at the PAN if the
        // profile already shows the Aadhaar as verified, or moves there when the update arrives.
        OnBgClick();
        App.Track("fb_kyc_verifypan_yeahsure_cta_clk");
        App.Popups?.InstantiateKYCValidationPopup();
    }

    private void OnCancel()
    {
        OnBgClick();
        App.Track("fb_kyc_verifypan_doitlater_button_clk");
    }

    /// <summary>The pending withdrawal is followed in the transaction history, whose first page is asked for.</summary>
    private void CheckStatus()
    {
        App.Track("fb_withdraw_pending_checkstatus_cta_clk");
        Close();
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
        App.RestApi.GetPayoutTransactionHistory(1, 10, null);
    }

    private void OnProfileUpdate()
    {
        // Missing profile data or no verified BAV record fails the pattern and leaves the detail
        // alone. A record with the id "XX12" gives "A/C XX12".
        if (triggeredName == BankAccountAdded && KycRecords.Verified(App.Data.playersData?.kyc_status, KYCType.BAV) is { } bank)
            detail.Text = prefixAccount + bank.id;
    }

    /// <summary>
    /// Pairs with the subscription in the constructor; without it the network object would go on
    /// calling a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => App.Network.OnUpdateUserProfile -= OnProfileUpdate;
}
