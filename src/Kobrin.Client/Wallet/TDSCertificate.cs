/*
 * Shows the TDS certificates as a scrolling list of quarters, or an empty panel when there are
 * none. SetContentData fills the list, and a tap on a row stores its quarter and year, requests
 * the first page of deductions and shows the loading screen. The reply comes separately through
 * the network listener: OnTransactions pairs it with the stored quarter and passes both on to open
 * the transactions popup or extend an open one. The listener is held until OnDestroy.
 */
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Tds;

namespace Kobrin.Client.Wallet;

/// <summary>
/// The TDS certificates by financial year and quarter. Choosing a quarter asks for its deductions, which open
/// the transactions popup above this one.
/// </summary>
public sealed class TDSCertificate : PayoutCard
{
    public const string TemplateName = "PR_TDSCertificate";
    public const string EmptyText = "No TDS has been deducted yet. Certificates appear here for each quarter with a deduction.";
    private const float Height = 900;

    public readonly ScrollView mainPanel;
    public readonly Node emptyPanel;
    public readonly List<CertificateData> rows = [];
    /// <summary>
    /// The quarter last tapped, null until the first tap. OnTransactions takes the quarter from
    /// here rather than from the reply, and ignores replies while it is null.
    /// </summary>
    public CertiContent? selectedContent;
    public string financialYear = "";
    private readonly IDisposable replies;

    public TDSCertificate(KobrinApp app) : base(app, TemplateName, "TDS Certificates", Height)
    {
        mainPanel = Place(new ScrollView("MainPanel") { Spacing = 14 }, BodyTop, Height - BodyTop - 24);
        mainPanel.ClipsChildren = true;
        emptyPanel = Place(new Node("EmptyPanel"), BodyTop + 200, 300);
        emptyPanel.Add(Ui.Text("Icon", "\u2637", 80, Ui.Line).At(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(120, 100)));
        var text = emptyPanel.Add(Ui.Text("EmptyText", EmptyText, 22, Ui.Muted).At(new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(CardWidth - 2 * Side, 100)));
        text.Wrap = true;
        emptyPanel.Active = false;

        CloseButton.OnClick += () =>
        {
            App.Track("fb_tdscertificate_close");
            Close();
        };
        replies = App.Network.Listen<TDSTransactionResponse>(Constants.TDS_TRANSACTION_RESPONSE, OnTransactions);
        App.Track("fb_tdscertificate_page_load");
    }

    /// <summary>One row per quarter, years and quarters in the order the server lists them; none shows the empty panel.</summary>
    public void SetContentData(List<FinancialYearData>? years)
    {
        // A null list, year or quarter adds no row. The inner loop has nothing to run over when
        // the year is null, so year! below cannot fail.
        foreach (var year in years ?? [])
            foreach (var quarter in year?.tds_info ?? [])
            {
                if (quarter is null) continue;
                var row = mainPanel.Content.Add(new CertificateData(year!.financial_year ?? "", quarter));
                row.transactionButton.OnClick += () => OnRowClick(row);
                rows.Add(row);
            }
        emptyPanel.Active = rows.Count == 0;
        mainPanel.Active = rows.Count > 0;
    }

    private void OnRowClick(CertificateData row)
    {
        App.Track("fb_tdscertificate_item_clk");
        // Stored before the request goes out, so the reply finds its quarter.
        selectedContent = row.Quarter;
        financialYear = row.FinancialYear;
        App.Log.LogMessage("========selected content============" + financialYear);
        App.RestApi.GetTDSTransaction(1, Constants.TDSPaginationLimit, financialYear, row.Quarter.quarter ?? "");
        App.Popups?.InstantiatLoadingScreenPrefabs(false);
    }

    private void OnTransactions(TDSTransactionResponse response)
    {
        // Replies to later pages, requested by the transactions popup, also arrive here; the call
        // then extends that popup instead of opening a second.
        if (selectedContent is { } quarter) App.Popups?.InstantiateTDSTransactionPopup(response, financialYear, quarter);
    }

    /// <summary>
    /// Ends the subscription, which would otherwise keep calling a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => replies.Dispose();
}
