/*
 * Builds the whole sheet in its constructor and leaves it without amounts until
 * SetMinWithdrawAmount stores the opening values and calls OnOpen, which subscribes, fills the
 * labels and requests the announcement. ValidationOfAadharPAN then keeps two flags that decide
 * which KYC panel shows and whether withdrawals and certificates may be reached. The click
 * handlers check those flags where needed and pass the next screen's operation to the CashWallet.
 * OnDestroy ends what OnOpen subscribed to.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The cash wallet: the balance and the winnings that can be withdrawn, the minimum withdrawal, which identity
/// documents are verified, the way to each money screen and the payment notices. Its KYC card follows every
/// profile update while it is open.
/// </summary>
public sealed class WalletData : WalletScreen
{
    public const string TemplateName = "PR_CashWallet";
    /// <summary>
    /// Matched against the names in the feature list to decide whether the certificate tiles show.
    /// </summary>
    public const string TdsFeature = "TDS";
    /// <summary>
    /// Inner is the width between the side margins: 540 less twice 24 gives 492.
    /// </summary>
    private const float Width = 540, ScreenHeight = 1170, Side = 24, Inner = Width - 2 * Side, SheetTop = 70;

    /// <summary>
    /// Supplies the app and the operations behind the money screens, which this popup starts
    /// through Run.
    /// </summary>
    private readonly CashWallet wallet;
    /// <summary>
    /// The announcement listener, kept so that OnDestroy can end it; null before opening and after
    /// closing.
    /// </summary>
    private IDisposable? announcements;

    /// <summary>
    /// Set to true by ValidationOfAadharPAN and not set back, so a later profile without the
    /// records does not lock the player out again while this popup lives.
    /// </summary>
    public bool isAadharverified, isPANVerified;
    public decimal minWithDrawAmt;
    /// <summary>
    /// True means OnWithdraw shows paymentMessage in place of the withdrawal screen.
    /// </summary>
    public bool paymentStatus;
    public string paymentMessage = "";

    public readonly Label txtTotalBalance, txtTotalWinnings, txtMinWithdraw;
    public readonly KycRow aadhaarRow, panRow;
    public readonly Node completeKyc, doneKyc, certificatePanel;
    public readonly Button backBtn, withDrawBtn, OnKynBtn, transactionHistoryBtn, tdsDetailsBtn, certificateBtn, certificateInfoBtn;
    public readonly AnnouncementPanel announcementPanel;

    public WalletData(CashWallet wallet) : base(wallet.App, TemplateName)
    {
        this.wallet = wallet;
        // The sheet is 1136 high and hangs 36 below the screen's bottom edge, which puts its top
        // at 70 and its lower rounded corners out of sight.
        var sheet = Add(new ImageNode("Sheet") { Color = Color.White, CornerRadius = 36 }
            .At(new Vector2(0, 1), new Vector2(0, 36), new Vector2(Width, ScreenHeight - SheetTop + 36)));
        sheet.RaycastTarget = true;
        backBtn = sheet.Add(new Button("BackButton", "\u2190") { Color = Ui.Paper, CornerRadius = 26 }.At(Vector2.Zero, new Vector2(Side, 22), new Vector2(52, 52)));
        backBtn.Label!.FontSize = 28;
        backBtn.Label.Color = Ui.Ink;
        sheet.Add(Ui.Text("Title", "Cash Wallet", 32, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(Side + 68, 22), new Vector2(360, 52)));

        var balance = sheet.Add(new ImageNode("BalanceCard") { Color = Ui.Violet, CornerRadius = 26 }.At(Vector2.Zero, new Vector2(Side, 96), new Vector2(Inner, 234)));
        balance.Add(Ui.Text("BalanceCaption", "Total Balance", 21, new Color(214, 200, 240), TextAlign.Left).At(Vector2.Zero, new Vector2(24, 18), new Vector2(220, 30)));
        txtTotalBalance = balance.Add(Ui.Text("TotalBalance", "", 46, Color.White, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 50), new Vector2(230, 60)));
        balance.Add(new ImageNode("Divider") { Color = new Color(255, 255, 255, 50) }.At(Vector2.Zero, new Vector2(258, 24), new Vector2(2, 86)));
        balance.Add(Ui.Text("WinningsCaption", "Winnings", 21, new Color(214, 200, 240), TextAlign.Left).At(Vector2.Zero, new Vector2(282, 18), new Vector2(180, 30)));
        txtTotalWinnings = balance.Add(Ui.Text("TotalWinnings", "", 38, Ui.Gold, TextAlign.Left).At(Vector2.Zero, new Vector2(282, 54), new Vector2(186, 52)));
        balance.Add(Ui.Text("WinningsNote", "withdrawable", 18, new Color(214, 200, 240), TextAlign.Left).At(Vector2.Zero, new Vector2(282, 104), new Vector2(180, 24)));
        txtMinWithdraw = balance.Add(Ui.Text("MinWithdraw", "", 19, new Color(236, 228, 250), TextAlign.Left).At(Vector2.Zero, new Vector2(24, 122), new Vector2(Inner - 48, 28)));
        withDrawBtn = balance.Add(Ui.Primary("WithdrawButton", "WITHDRAW", Ui.Green).At(Vector2.Zero, new Vector2(24, 164), new Vector2(Inner - 48, 54)));
        withDrawBtn.Label!.FontSize = 24;

        var kyc = sheet.Add(new ImageNode("KycCard") { Color = Ui.Paper, CornerRadius = 26 }.At(Vector2.Zero, new Vector2(Side, 346), new Vector2(Inner, 252)));
        kyc.Add(Ui.Text("KycTitle", "KYC Verification", 25, Ui.Ink, TextAlign.Left).At(Vector2.Zero, new Vector2(24, 14), new Vector2(300, 40)));
        aadhaarRow = kyc.Add(new KycRow("AadhaarRow", "Aadhaar").At(Vector2.Zero, new Vector2(24, 62), new Vector2(Inner - 48, 44)));
        panRow = kyc.Add(new KycRow("PanRow", "PAN").At(Vector2.Zero, new Vector2(24, 112), new Vector2(Inner - 48, 44)));
        completeKyc = kyc.Add(new Node("CompleteKyc").At(Vector2.Zero, new Vector2(24, 166), new Vector2(Inner - 48, 72)));
        completeKyc.Add(Ui.Text("KycHint", "Verify both to withdraw your winnings", 18, Ui.Muted, TextAlign.Left).At(Vector2.Zero, Vector2.Zero, new Vector2(Inner - 48, 24)));
        OnKynBtn = completeKyc.Add(Ui.Primary("CompleteKycButton", "COMPLETE KYC", Ui.Link).At(Vector2.Zero, new Vector2(0, 28), new Vector2(Inner - 48, 46)));
        OnKynBtn.Label!.FontSize = 22;
        // Starts hidden and takes the place of completeKyc once both documents are verified;
        // ValidationOfAadharPAN switches the two together.
        doneKyc = kyc.Add(new Node("DoneKyc") { Active = false }.At(Vector2.Zero, new Vector2(24, 178), new Vector2(Inner - 48, 56)));
        var done = doneKyc.Add(new ImageNode("DoneBack") { Color = new Color(222, 246, 232), CornerRadius = 18 });
        done.FillParent = true;
        done.Add(Ui.Text("DoneText", "\u2713  KYC completed", 22, Ui.Green)).FillParent = true;

        // The two tiles share the row with a gap of 16: each is (492 - 16) / 2 = 238 wide, and the
        // second starts at 24 + 254 = 278.
        transactionHistoryBtn = sheet.Add(Tile("TransactionHistoryButton", "Transaction History").At(Vector2.Zero, new Vector2(Side, 614), new Vector2((Inner - 16) / 2, 72)));
        tdsDetailsBtn = sheet.Add(Tile("TdsDetailsButton", "TDS Details").At(Vector2.Zero, new Vector2(Side + (Inner + 16) / 2, 614), new Vector2((Inner - 16) / 2, 72)));
        certificatePanel = sheet.Add(new Node("CertificatePanel").At(Vector2.Zero, new Vector2(Side, 702), new Vector2(Inner, 72)));
        certificateBtn = certificatePanel.Add(Tile("CertificateButton", "TDS Certificates").At(Vector2.Zero, Vector2.Zero, new Vector2(Inner - 88, 72)));
        certificateInfoBtn = certificatePanel.Add(Tile("CertificateInfoButton", "i").At(new Vector2(1, 0), Vector2.Zero, new Vector2(72, 72)));
        certificateInfoBtn.Label!.Color = Ui.Link;

        // The offset of -56 makes up for the 36 hidden below the screen and leaves 20 in view. The
        // pivot at the panel's lower edge makes that offset apply to its bottom.
        announcementPanel = sheet.Add(new AnnouncementPanel().At(new Vector2(0, 1), new Vector2(Side, -36 - 20), new Vector2(Inner, 64)));
        announcementPanel.Pivot = new Vector2(0, 1);

        backBtn.OnClick += ClosePopup;
        OnKynBtn.OnClick += KycBtnClick;
        withDrawBtn.OnClick += OnWithdraw;
        transactionHistoryBtn.OnClick += TransactionHistoryBtnClick;
        tdsDetailsBtn.OnClick += OnTDSDetailClick;
        certificateBtn.OnClick += OnCertificateClick;
        certificateInfoBtn.OnClick += OnCertificateDetailClick;
    }

    /// <summary>The opening set-up: the configuration's minimum and the payment partner's state.</summary>
    public void SetMinWithdrawAmount(decimal minAmount, bool paymentStatus, string paymentmsg)
    {
        // Call it once for each popup: it ends in OnOpen, and a second call would subscribe the
        // profile handler twice and lose the first listener's handle.
        minWithDrawAmt = minAmount;
        this.paymentStatus = paymentStatus;
        paymentMessage = paymentmsg;
        txtMinWithdraw.Text = "*Min " + Constants.RuppesIcon + Money.Shortest(minAmount) + " can be withdrawn";
        OnOpen();
    }

    private void OnOpen()
    {
        App.Network.OnUpdateUserProfile += ValidationOfAadharPAN;
        // Listens before the request at the end of this method is sent, so the answer finds a
        // listener.
        announcements = App.Network.Listen<AnnouncementResponse>(Constants.ANNOUNCEMENT_RESPONSE, r => announcementPanel.OnAnnouncementResponse(r, line => App.Log.LogMessage(line)));
        // Both labels show realMoney, or 0 without a profile. They are filled only at opening;
        // later profile updates refresh the KYC card alone.
        var cash = Constants.RuppesIcon + Money.Shortest(App.Data.playersData?.realMoney ?? 0);
        txtTotalBalance.Text = cash;
        txtTotalWinnings.Text = cash;
        // Run once by hand, because the subscription above reports only later updates and the
        // profile already in hand may hold verified records.
        ValidationOfAadharPAN();
        CheckAppFeatures();
        App.Track("fb_cashwallet_page_load");
        App.RestApi.GetAnnouncementMessage();
    }

    /// <summary>Shows the verified documents with their ids; a document once shown as verified stays so while the popup is open.</summary>
    public void ValidationOfAadharPAN()
    {
        var records = App.Data.playersData?.kyc_status;
        // Without a verified record the row and its flag stay as they are. A verified record
        // without an id still counts and shows empty text.
        if (KycRecords.Verified(records, KYCType.AADHAAR) is { } aadhaar)
        {
            isAadharverified = true;
            aadhaarRow.Show(aadhaar.id ?? "");
        }
        if (KycRecords.Verified(records, KYCType.PAN) is { } pan)
        {
            isPANVerified = true;
            panRow.Show(pan.id ?? "");
        }
        // With only one document verified the hint and its button stay; with both, the completed
        // note replaces them and the button stops responding.
        var both = isAadharverified && isPANVerified;
        completeKyc.Active = !both;
        doneKyc.Active = both;
        OnKynBtn.Interactable = !both;
    }

    public void CheckAppFeatures()
    {
        // Hidden first, then shown if an enabled entry carries the TDS name. A missing list, or an
        // entry that is switched off, leaves the tiles hidden.
        certificatePanel.Active = false;
        foreach (var feature in App.Data.appFeatures ?? [])
            if (feature is { name: TdsFeature, is_enable: true })
                certificatePanel.Active = true;
    }

    public void ClosePopup() => Close();

    public void KycBtnClick()
    {
        App.Track("fb_cashwallet_completekyc_cta_clk");
        App.Popups?.InstantiateKYCValidationPopup();
    }

    private bool BothVerified => isAadharverified && isPANVerified;

    /// <summary>
    /// Checks run in a fixed order: documents, then the minimum, then the payment state. The first
    /// that fails opens its own popup and ends the attempt.
    /// </summary>
    public void OnWithdraw()
    {
        var popups = App.Popups;
        if (!BothVerified)
        {
            popups?.InstantiateLetsCompletKYCPopup();
            return;
        }
        // An amount equal to the minimum passes: with a minimum of 100, winnings of 100 go on and
        // 99 do not. The profile is read at the click, so this may use a newer figure than the
        // label shows.
        if (minWithDrawAmt > (App.Data.playersData?.realMoney ?? 0))
        {
            popups?.InstantiateInsufficientWinPopup();
            return;
        }
        // Tracked once the documents and the amount have passed, so it also counts attempts that
        // end in the payment message.
        App.Track("fb_cashwallet_withdraw_cta_clk");
        if (paymentStatus)
            popups?.InstantiateUniversalMsgPopup(paymentMessage, isWalletPage: true);
        else
            wallet.Run(wallet.Withdraw);
    }

    public void TransactionHistoryBtnClick()
    {
        App.Track("fb_cashwallet_transactionhistory_clk");
        wallet.Run(wallet.TransactionHistory);
    }

    /// <summary>
    /// Open to players without verified documents, unlike OnCertificateClick.
    /// </summary>
    public void OnTDSDetailClick()
    {
        App.Track("fb_cashwallet_tdsdetails_clk");
        wallet.Run(wallet.TdsDetails);
    }

    public void OnCertificateClick()
    {
        // Certificates need both documents, as withdrawing does, but have no minimum amount.
        if (!BothVerified)
        {
            App.Popups?.InstantiateLetsCompletKYCPopup();
            return;
        }
        App.Track("fb_tdsdetails_getcertificate_clk");
        wallet.Run(wallet.TdsCertificates);
    }

    public void OnCertificateDetailClick()
    {
        App.Track("fb_tdsdetails_details_clk");
        wallet.Run(wallet.CertificateInfo);
    }

    /// <summary>
    /// Mirrors OnOpen. The profile event would otherwise keep this popup reachable and go on
    /// updating its nodes; the null check covers a popup destroyed before it was opened.
    /// </summary>
    protected override void OnDestroy()
    {
        App.Network.OnUpdateUserProfile -= ValidationOfAadharPAN;
        announcements?.Dispose();
        announcements = null;
    }

    /// <summary>A light tile that leads to another screen.</summary>
    private static Button Tile(string name, string caption)
    {
        // Leaves size and place to the caller, which sets them with At.
        var button = new Button(name, caption) { Color = Ui.Paper, CornerRadius = 22 };
        button.Label!.FontSize = 22;
        button.Label.Color = Ui.Ink;
        return button;
    }
}
