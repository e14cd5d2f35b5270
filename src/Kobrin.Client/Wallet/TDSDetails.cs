/*
 * Presents the TDS liability and the TDS paid as two tiles, the state of the player's Aadhaar and
 * PAN checks, and the button that leads to the certificates. The constructor builds the layout,
 * wires the buttons and calls ShowKyc once; after that each profile update calls it again.
 * SetTDSInfo fills the tiles separately when the popup is opened. ShowKyc keeps two verification
 * flags, and OnGetCertificate reads them to choose between the KYC prompt and the certificate
 * request.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The player's TDS this financial year: what withdrawing everything now would deduct and what has been
/// deducted, with an explanation of each; the KYC the certificates need; and the way to the certificates.
/// </summary>
public sealed class TDSDetails : PayoutCard
{
    public const string TemplateName = "PR_TDSDetails";
    /// <summary>
    /// Two tiles and three equal gaps fill the card: left margin, middle gap and right margin are
    /// each Side wide. The second tile therefore starts at 2 * Side + TileWidth and ends Side short
    /// of the card's right edge.
    /// </summary>
    private const float Height = 740, TileWidth = (CardWidth - 3 * Side) / 2;

    public readonly Label tdsLiability, tdsPaid;
    public readonly KycRow aadhaarRow, panRow;
    public readonly Node kycNeededPanel, kycDonePanel;
    public readonly Button liabilityInfoButton, paidInfoButton, certiInfoButton, completeKycButton, getCertificateButton;
    /// <summary>
    /// Written by ShowKyc alone and read when certificates are requested, so the button follows the
    /// latest profile update without reopening the popup.
    /// </summary>
    public bool isAadharverified, isPANVerified;

    public TDSDetails(KobrinApp app) : base(app, TemplateName, "TDS Details", Height)
    {
        (tdsLiability, liabilityInfoButton) = Tile("Liability", "TDS liability", Side);
        (tdsPaid, paidInfoButton) = Tile("Paid", "TDS paid", 2 * Side + TileWidth);

        Line("KycHeading", "KYC details", BodyTop + 170, 24, Ui.Ink);
        aadhaarRow = Place(new KycRow("AadhaarRow", "Aadhaar"), BodyTop + 210, 44);
        panRow = Place(new KycRow("PanRow", "PAN"), BodyTop + 260, 44);
        // Shares its top position with kycDonePanel; ShowKyc keeps exactly one of the two active,
        // so they do not overlap on screen.
        kycNeededPanel = Place(new ImageNode("KycNeededPanel") { Color = new Color(255, 240, 240), CornerRadius = 18 }, BodyTop + 320, 140);
        kycNeededPanel.Add(Ui.Text("Text", "Verify your Aadhaar and PAN to get your TDS certificates.", 20, Ui.Ink)
            .At(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(CardWidth - 2 * Side - 40, 52))).Wrap = true;
        completeKycButton = kycNeededPanel.Add(Ui.Primary("CompleteKycButton", "COMPLETE KYC", Ui.Warning)
            .At(new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(280, 58)));
        completeKycButton.Label!.FontSize = 22;
        kycDonePanel = Place(new ImageNode("KycDonePanel") { Color = new Color(232, 248, 238), CornerRadius = 18 }, BodyTop + 320, 72);
        kycDonePanel.Add(Ui.Text("Text", "\u2713  Your KYC is complete", 24, Ui.Green).At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth - 2 * Side, 60)));

        Line("CertificateHeading", "TDS certificates", BodyTop + 480, 24, Ui.Ink);
        certiInfoButton = InfoButton("CertiInfoButton", Card, new Vector2(Side + 200, BodyTop + 480));
        Line("CertificateText", "Download a certificate for each quarter with a deduction.", BodyTop + 520, 19, Ui.Muted, height: 52).Wrap = true;
        getCertificateButton = Place(Ui.Primary("GetCertificateButton", "GET CERTIFICATES"), Height - 106, 76);

        CloseButton.OnClick += Close;
        liabilityInfoButton.OnClick += () => Explain<TDSLiabilityInfoPopup>("fb_tdsdetails_liabilityinfo_clk");
        paidInfoButton.OnClick += () => Explain<TDSPaidInfoPopup>("fb_tdsdetails_paidinfo_clk");
        certiInfoButton.OnClick += () => Explain<TDSCertiInfoPopup>("fb_tdsdetails_details_clk");
        completeKycButton.OnClick += () =>
        {
            App.Track("fb_cashwallet_completekyc_cta_clk");
            App.Popups?.InstantiateKYCValidationPopup();
        };
        getCertificateButton.OnClick += OnGetCertificate;
        // The event only reports later changes, so the direct call that follows is needed to show
        // the state already known when the popup opens.
        App.Network.OnUpdateUserProfile += ShowKyc;
        ShowKyc();
        App.Track("fb_tdsdetail_page_load");
    }

    /// <summary>
    /// Builds one figure tile and returns its value label and its info button, which the
    /// constructor stores in the matching fields. The value reads "$0" until SetTDSInfo replaces
    /// it.
    /// </summary>
    private (Label, Button) Tile(string name, string caption, float x)
    {
        var tile = Place(new ImageNode(name + "Tile") { Color = Ui.Paper, CornerRadius = 18 }, BodyTop, 140, x, TileWidth);
        tile.Add(Ui.Text("Caption", caption, 20, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(TileWidth - 20, 30)));
        var value = tile.Add(Ui.Text("Value", "$0", 40, Ui.Ink).At(new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(TileWidth - 20, 56)));
        return (value, InfoButton(name + "InfoButton", tile, new Vector2(TileWidth - 44, 10)));
    }

    private static Button InfoButton(string name, Node parent, Vector2 at)
    {
        var button = parent.Add(new Button(name, "i") { Color = Ui.Link, CornerRadius = 16 }.At(Vector2.Zero, at, new Vector2(32, 32)));
        button.Label!.FontSize = 20;
        button.Label.Color = Color.White;
        return button;
    }

    /// <summary>The two figures: liability in shortest form, the paid text as the server wrote it.</summary>
    public void SetTDSInfo(decimal liability, string? paid)
    {
        tdsLiability.Text = "$" + Money.Shortest(liability);
        tdsPaid.Text = "$" + paid;
    }

    /// <summary>
    /// Looks up the verified record of each document in the player's KYC list. A null record counts
    /// as not verified, and its row is then shown with a null id.
    /// </summary>
    private void ShowKyc()
    {
        var records = App.Data.playersData?.kyc_status;
        var aadhaar = KycRecords.Verified(records, KYCType.AADHAAR);
        var pan = KycRecords.Verified(records, KYCType.PAN);
        isAadharverified = aadhaar is not null;
        isPANVerified = pan is not null;
        aadhaarRow.Show(aadhaar?.id);
        panRow.Show(pan?.id);
        // Both documents are required: with Aadhaar verified and PAN not, the done panel is hidden
        // and the panel with the COMPLETE KYC button stays.
        kycDonePanel.Active = isAadharverified && isPANVerified;
        kycNeededPanel.Active = !kycDonePanel.Active;
    }

    /// <summary>
    /// Reports the tap, then opens the explanation popup chosen by the type argument. The popup
    /// reports its own load and close events, so clickEvent covers only the tap.
    /// </summary>
    private void Explain<T>(string clickEvent) where T : TdsExplanation
    {
        App.Track(clickEvent);
        App.Popups?.OpenPopup<T>(playSound: true);
    }

    /// <summary>
    /// Refuses with a KYC prompt, sending no request, until both documents are verified. Otherwise
    /// it requests the list and shows the loading screen; TdsReplies hears the answer, hides that
    /// screen and opens the certificate popup.
    /// </summary>
    private void OnGetCertificate()
    {
        if (!isAadharverified || !isPANVerified)
        {
            App.Popups?.InstantiateLetsCompletKYCPopup();
            return;
        }
        App.Track("fb_tdsdetails_getcertificate_clk");
        App.RestApi.GetTDSCertificationData();
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    /// <summary>
    /// Must remove the same handler the constructor added, or profile updates would go on changing
    /// the nodes of a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => App.Network.OnUpdateUserProfile -= ShowKyc;
}
