/*
 * Lets the player choose an amount and a linked destination, then asks the server to start a
 * payout. The constructor builds the card, wires the events and ends with Open, which fills it
 * from App.Data. UPIVerification is the one place that decides what is linked and whether the
 * withdraw button works; it runs on opening, on each edit of the amount and on each profile
 * update. OnWithdraw records the chosen mode in App.Data, where WithdrawConfirmationPopup reads
 * it. Refusals arrive through App.OnErrorMessage and fill the warning line.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The withdrawal popup: the withdrawable cash, the amount to take out, where it goes (a linked UPI address or
/// bank account, each with its way to link one) and the withdraw button, which asks the server for the
/// breakdown with the TDS before anything moves.
/// </summary>
public sealed class WithDrawCashPopup : PayoutCard
{
    public const string TemplateName = "PR_WithdrawCash";
    public const string UpiMode = "UPI";
    public const string BankMode = "BANK_TRANSFER";
    public const string DefaultHeading = "OOPS!";
    private const float Height = 860, RowHeight = 92;

    public readonly Label balanceText;
    public readonly Label nameText;
    public readonly WalletField amountField;
    public readonly WarningLine warning;
    public readonly Node paymentModePanel;
    public readonly Toggle upiToggle, bankToggle;
    public readonly Label upiNameText, accountNumberText;
    public readonly Button addUpiButton, addBankButton, knowMoreButton, withdrawButton;
    /// <summary>
    /// Whether a verified record exists for each destination; UPIVerification recomputes both on
    /// every run, so a value set elsewhere does not last.
    /// </summary>
    public bool isUPIVerfied, isBankVerified;

    public WithDrawCashPopup(KobrinApp app) : base(app, TemplateName, "Withdraw Cash", Height)
    {
        Line("BalanceLabel", "Withdrawable winnings", BodyTop, 22, Ui.Muted, TextAlign.Center);
        balanceText = Line("BalanceText", "$0", BodyTop + 30, 46, Ui.Ink, TextAlign.Center);
        nameText = Line("NameText", "", BodyTop + 92, 20, Ui.Muted, TextAlign.Center);

        Line("AmountLabel", "Enter amount", BodyTop + 136, 22, Ui.Ink);
        amountField = Field("AmountField", "Amount in \u20B9", BodyTop + 170, numeric: true, maxLength: 9);
        warning = Place(new WarningLine("Warning", DefaultHeading), BodyTop + 244, 80);

        Line("ModeLabel", "Withdraw to", BodyTop + 330, 22, Ui.Ink);
        // Room for two rows of 92 with a gap of 12, 196 in all; the bank row therefore starts at
        // 104.
        paymentModePanel = Place(new Node("PaymentModePanel"), BodyTop + 366, 2 * RowHeight + 12);
        var group = new ToggleGroup();
        (upiToggle, upiNameText, addUpiButton) = ModeRow(UpiMode, 0, "UPI ID", "LINK UPI", group);
        (bankToggle, accountNumberText, addBankButton) = ModeRow(BankMode, RowHeight + 12, "Bank account", "LINK BANK", group);

        Line("TdsNote", "TDS is deducted from your net winnings.", BodyTop + 586, 19, Ui.Muted, TextAlign.Center);
        knowMoreButton = Place(Ui.LinkButton("KnowMoreButton", "Know more"), BodyTop + 614, 36, x: (CardWidth - 160) / 2, width: 160);
        withdrawButton = Place(Ui.Primary("WithdrawButton", "WITHDRAW"), Height - 106, 76);

        CloseButton.OnClick += () =>
        {
            App.Track("fb_withdraw_crossclose_clk");
            Close();
        };
        addUpiButton.OnClick += () =>
        {
            App.Track("fb_withdraw_linkupi_cta_clk");
            App.Popups?.InstantiateAddUPIPopup();
        };
        addBankButton.OnClick += () =>
        {
            App.Track("fb_withdraw_linkbankaccount_cta_clk");
            App.Popups?.InstantiateBankAccountPopup();
        };
        knowMoreButton.OnClick += () => App.Options.UrlOpener.Open(App.Data.tds_rules_url);
        withdrawButton.OnClick += OnWithdraw;
        // A warning speaks of the amount that was refused, so any edit takes it down before the
        // button's state is worked out again.
        amountField.OnValueChanged += _ =>
        {
            warning.Hide();
            UPIVerification();
        };
        amountField.OnLeft += _ => App.Track("fb_withdraw_amount_enter");
        upiToggle.OnValueChanged += _ => KeepAModeOn();
        bankToggle.OnValueChanged += _ => KeepAModeOn();

        // Both events belong to objects outside this popup and hold a reference to it until
        // OnDestroy takes the handlers off; a subscription added here needs its counterpart there.
        App.Network.OnUpdateUserProfile += UPIVerification;
        App.OnErrorMessage += OnErrorMessage;
        // Comes last because it looks up the mode rows and sets the toggles and buttons created
        // above.
        Open();
    }

    private void Open()
    {
        var player = App.Data.playersData;
        balanceText.Text = "$" + Money.Shortest(player?.realMoney ?? 0);
        var modes = App.Data.activePaymentMode;
        // Hides the whole row of a mode the server does not offer, whereas UPIVerification
        // switches the toggle and link button inside the row. A mode can thus be linked and still
        // not be on offer.
        paymentModePanel.Find(UpiMode)!.Active = modes.Contains(UpiMode);
        paymentModePanel.Find(BankMode)!.Active = modes.Contains(BankMode);
        var pan = KycRecords.Verified(player?.kyc_status, KYCType.PAN);
        // The line stays empty unless a verified PAN record carries a name.
        nameText.Text = pan?.verified_name is { Length: > 0 } name ? "Name as per PAN: " + name : "";
        UPIVerification();
        App.Track("fb_withdraw_screen_load");
    }

    private (Toggle, Label, Button) ModeRow(string mode, float y, string caption, string addCaption, ToggleGroup group)
    {
        // The row is named after its mode, which is how Open, KeepAModeOn and OnWithdraw find it
        // again; changing the name breaks those lookups.
        var row = paymentModePanel.Add(new ImageNode(mode) { Color = Ui.Paper, CornerRadius = 18 }
            .At(Vector2.Zero, new Vector2(0, y), new Vector2(CardWidth - 2 * Side, RowHeight)));
        var toggle = row.Add(new Toggle(mode + "Toggle") { Color = Color.White, CornerRadius = 18, CheckColor = Ui.Green, Group = group }
            .At(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(36, 36)));
        row.Add(Ui.Text("Caption", caption, 22, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(70, 12), new Vector2(200, 32)));
        var id = row.Add(Ui.Text("IdText", "Not linked yet", 20, Ui.Muted, TextAlign.Left).At(Vector2.Zero, new Vector2(70, 46), new Vector2(300, 30)));
        var add = row.Add(Ui.Primary("Add" + mode + "Button", addCaption, Ui.Link).At(new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(140, 52)));
        add.Label!.FontSize = 20;
        // A row starts out unlinked, with its link button showing; UPIVerification then keeps
        // exactly one of toggle and link button active.
        toggle.Active = false;
        return (toggle, id, add);
    }

    /// <summary>The amount typed, as a whole number of rupees; anything else counts as none.</summary>
    public int Amount => int.TryParse(amountField.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var amount) ? amount : 0;

    /// <summary>Shows the linked destinations and enables withdraw for an amount the balance covers.</summary>
    public void UPIVerification()
    {
        var player = App.Data.playersData;
        var upi = KycRecords.Verified(player?.kyc_status, KYCType.UPI);
        var bank = KycRecords.Verified(player?.kyc_status, KYCType.BAV);
        isUPIVerfied = upi is not null;
        isBankVerified = bank is not null;
        // Without a verified record the label keeps its text, which is "Not linked yet" from
        // ModeRow at first.
        if (upi is not null) upiNameText.Text = upi.id ?? "";
        if (bank is not null) accountNumberText.Text = bank.id ?? "";
        var balance = player?.realMoney ?? 0;
        var amount = Amount;
        // The whole balance may be taken: with 250 in the wallet, 250 passes and 251 does not.
        // Empty or unreadable text gives an Amount of 0 and fails the first test.
        var coverable = amount > 0 && balance > 0 && balance >= amount;
        addUpiButton.Active = !isUPIVerfied;
        upiToggle.Active = isUPIVerfied;
        addBankButton.Active = !isBankVerified;
        bankToggle.Active = isBankVerified;
        withdrawButton.Interactable = (isUPIVerfied || isBankVerified) && coverable;
        // A destination linked a moment ago is the one the player means.
        if (upiToggle.IsOn || bankToggle.IsOn) return;
        // Reached only while neither toggle is on, so a choice already made survives later profile
        // updates; UPI goes first when both are linked.
        if (upiToggle.Active) upiToggle.IsOn = true;
        else if (bankToggle.Active) bankToggle.IsOn = true;
    }

    // A mode that is the only one on offer cannot be switched off.
    private void KeepAModeOn()
    {
        // UPI is a real alternative only when it is linked and its row is showing; otherwise a
        // linked bank account has to stay selected.
        var upiOffered = upiToggle.Active && paymentModePanel.Find(UpiMode)!.Active;
        // Set without notifying because this method itself answers the toggles' change event, and
        // the correction should not raise it again.
        if (!upiOffered && bankToggle.Active && !bankToggle.IsOn) bankToggle.SetIsOnWithoutNotify(true);
        if (!bankToggle.Active && upiToggle.Active && !upiToggle.IsOn) upiToggle.SetIsOnWithoutNotify(true);
    }

    private void OnWithdraw()
    {
        // Stored before the request is built, since the request is made from App.Data. A UPI
        // toggle that is on inside a hidden row does not count, and the choice falls to the bank.
        if (upiToggle.IsOn && paymentModePanel.Find(UpiMode)!.Active) App.Data.paymentMode = UpiMode;
        else if (bankToggle.IsOn) App.Data.paymentMode = BankMode;
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
        // The text goes out as typed; the button is enabled only when Amount could read it as
        // plain digits, so no sign, separator or decimal point gets this far.
        App.RestApi.SendPayoutInitiate(RequestFactory.CreatePayoutInitRequest(amountField.Text, App.Data));
        App.Track("fb_withdraw_withdrawbutton_cta_clk");
    }

    public void OnErrorMessage(string errorCode, string errorMsg)
    {
        // A message that begins with a colon is a reset and not a refusal. The default heading has
        // to be put back here, because an earlier server text may have replaced it and a later one
        // without a colon would leave it standing.
        if (errorMsg.StartsWith(':'))
        {
            // What a closing UPI or bank popup says: the warning goes back to its resting state.
            warning.Heading.Text = DefaultHeading;
            warning.Text.Text = "";
            warning.Hide();
            return;
        }
        // For example, "Limit: Too much" shows "Limit" as the heading and "Too much" beneath it.
        warning.ShowServerText(errorMsg);
        // The code only selects which event is tracked; a refusal with any other code is shown
        // just the same, untracked.
        switch (errorCode)
        {
            case "ER11026":
                App.Track("fb_withdraw_max_error");
                break;
            case "ER11027" or "ER11028":
                App.Track("fb_withdraw_min_error");
                break;
            case "ER11044":
                App.Track("fb_withdraw_onetransaction_error");
                break;
        }
    }

    /// <summary>
    /// Undoes the two subscriptions of the constructor, so that a later profile update or error
    /// does not reach the labels of a destroyed popup.
    /// </summary>
    protected override void OnDestroy()
    {
        App.Network.OnUpdateUserProfile -= UPIVerification;
        App.OnErrorMessage -= OnErrorMessage;
    }
}
