/*
 * Drives the tax-deduction screens through a WalletRig with scripted JSON replies, from the
 * certificate list to the paged deductions of one quarter. A test scripts its replies first, asks
 * for the list, pumps until the popup is on top, and then reads the widgets or the requests sent.
 * The quarter text and the filter JSON are also checked directly, without the app.
 */
using System.Numerics;
using System.Text.Json;
using System.Web;
using Kobrin.Client.Wallet;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Wallet;

public sealed class TdsScreenTests
{
    private const string Year = "2025-26";

    /// <summary>
    /// The flag and the message change together, so a test can tell the ready state from the
    /// waiting state by one argument. The amount is a JSON number here, unlike the strings in the
    /// history pages.
    /// </summary>
    private static string CertificateList(bool available) =>
        $$"""{"type":"tdsCertificateList","data":[{"financial_year":"{{Year}}","tds_info":[{"tds_collected_amount":30.5,"quarter":"042025-062025","certificate_available_message":"{{(available ? "Ready to download" : "Available after 15 Jul 2025")}}","is_certificate_available":{{(available ? "true" : "false")}}}]}]}""";

    /// <summary>
    /// Row ids carry the page number, and totalCount is worked out as if all pages were full:
    /// Page(1, 3, 20) reports 60 rows over 3 pages.
    /// </summary>
    private static string Page(int page, int totalPages, int rows) =>
        JsonSerializer.Serialize(new
        {
            type = "tdsTransactionHistory",
            data = new
            {
                content = Enumerable.Range(1, rows).Select(i => new { transaction_id = $"WD-{page}-{i}", tds_collected_amount = "1.50" }),
                page, limit = 20, totalCount = rows * totalPages, totalPages,
            },
        });

    /// <summary>
    /// Text that lacks either half, has a month 13 or is null gives an empty string instead of an
    /// exception or half a range.
    /// </summary>
    [Theory]
    [InlineData("042025-062025", "Apr 2025 - Jun 2025")]
    [InlineData("012026-032026", "Jan 2026 - Mar 2026")]
    [InlineData("042025", "")]
    [InlineData("-062025", "")]
    [InlineData("132025-062025", "")]
    [InlineData(null, "")]
    public void A_quarter_reads_as_its_months(string? quarter, string text) => Assert.Equal(text, QuarterRange.Text(quarter));

    /// <summary>
    /// The values hold quotes, brackets and a backslash that would add members or array items if
    /// they were pasted into the JSON unescaped.
    /// </summary>
    [Theory]
    [InlineData("2025-26\",\"quarter\":\"x", "042025-062025")]
    [InlineData("2025-26", "q\"}],[{\"a\":\"b")]
    [InlineData("2025\\26", "</script>&filter=1")]
    public void The_TDS_filter_keeps_any_year_and_quarter_as_its_two_string_values(string year, string quarter)
    {
        var filter = JsonDocument.Parse(Kobrin.Client.ServerLink.RequestFactory.CreateTDSFilter(year, quarter)).RootElement;
        // Single fails if a value such as q"}],[{"a":"b managed to close the object and open
        // another item.
        var only = Assert.Single(filter.EnumerateArray());
        Assert.Equal(["financial_year", "quarter"], only.EnumerateObject().Select(m => m.Name));
        Assert.Equal((year, quarter), (only.GetProperty("financial_year").GetString(), only.GetProperty("quarter").GetString()));
    }

    [Fact]
    public async Task An_empty_certificate_list_shows_the_empty_panel()
    {
        await using var rig = await WalletRig.StartAsync(0);
        rig.Answer("user/tds/certificate/list", """{"type":"tdsCertificateList","data":[]}""");
        rig.App.App.RestApi.GetTDSCertificationData();
        rig.App.Pump(() => rig.Top<TDSCertificate>() is not null);

        var list = rig.Top<TDSCertificate>()!;
        Assert.True(list.emptyPanel.Active);
        Assert.False(list.mainPanel.Active);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_quarter_opens_its_deductions_with_the_download_only_when_the_certificate_is_ready(bool available)
    {
        await using var rig = await WalletRig.StartAsync(0);
        rig.Answer("user/tds/certificate/list", CertificateList(available));
        // The history reply is in place before the tap, because a request for a path without a
        // reply goes to the server's NotScripted handler.
        rig.Answer("user/tds/transaction/history", Page(1, 1, 2));
        rig.App.App.RestApi.GetTDSCertificationData();
        rig.App.Pump(() => rig.Top<TDSCertificate>() is not null);
        var row = rig.Top<TDSCertificate>()!.rows.Single();
        // The number 30.5 is shown as it stands, without padding to two decimals.
        Assert.Equal(("Apr 2025 - Jun 2025", "TDS : $30.5"), (row.txtDuration.Text, row.txtTDSAmount.Text));

        rig.App.Host.Tap(row.transactionButton);
        rig.App.Pump(() => rig.Top<TDSTransaction>() is not null);
        var transactions = rig.Top<TDSTransaction>()!;
        // The button and the warning exclude each other, and the warning repeats the server's own
        // message for the quarter.
        Assert.Equal(available, transactions.downloadButton.Active);
        Assert.Equal(!available, transactions.downloadAvailableWarning.Active);
        Assert.Equal(available ? "" : "Available after 15 Jul 2025", transactions.txtDownloadAvailableWarning.Text);
        Assert.Equal(2, transactions.list.Content.Children.OfType<TDSTransactionData>().Count());
        // The filter is JSON of exactly the year and quarter the list gave.
        var query = HttpUtility.ParseQueryString(new Uri("http://x" + rig.Sent("user/tds/transaction/history").Single().PathAndQuery).Query);
        Assert.Equal(("1", "20"), (query["page"], query["limit"]));
        Assert.Equal($$"""[{"financial_year":"{{Year}}","quarter":"042025-062025"}]""", query["filter"]);
    }

    /// <summary>
    /// The loop below scrolls for pages 2 to 4 in both rows, so each row also tries to go past its
    /// last page; pagesAsked shows that no request follows from that.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public async Task Scrolling_to_the_end_asks_for_the_next_page_once_the_last_has_been_shown_two_seconds(int totalPages, int[] pagesAsked)
    {
        await using var rig = await WalletRig.StartAsync(0);
        rig.Answer("user/tds/certificate/list", CertificateList(true));
        rig.Answer("user/tds/transaction/history", Page(1, totalPages, 20));
        rig.App.App.RestApi.GetTDSCertificationData();
        rig.App.Pump(() => rig.Top<TDSCertificate>() is not null);
        rig.App.Host.Tap(rig.Top<TDSCertificate>()!.rows[0].transactionButton);
        rig.App.Pump(() => rig.Top<TDSTransaction>() is not null);
        var transactions = rig.Top<TDSTransaction>()!;

        for (var page = 2; page <= 4; page++)
        {
            // Replies are keyed by path without the query, so the next page's body has to replace
            // the last one before the scroll triggers the request.
            rig.Answer("user/tds/transaction/history", Page(page, totalPages, 20));
            // Layout comes before the scroll so that position 0, the end of the list, is taken
            // with the newly added rows in place.
            transactions.list.Layout();
            transactions.list.NormalizedPosition = new Vector2(0, 0);
            // Stops 0.2 seconds short of the delay, where the request count must still be that of
            // the previous pass; the 0.4 seconds that follow carry the clock 0.2 past it.
            rig.App.Host.RunSeconds(TDSTransaction.NextPageDelay - 0.2);
            Assert.Equal(Math.Min(page - 1, totalPages), rig.Sent("user/tds/transaction/history").Count());
            rig.App.Host.RunSeconds(0.4);
            // Waits for rows as well as requests, since pages are appended: with three pages, page
            // 2 brings the list to 40 rows and page 4 leaves it at 60.
            rig.App.Pump(() => rig.Sent("user/tds/transaction/history").Count() == Math.Min(page, totalPages)
                && transactions.list.Content.Children.OfType<TDSTransactionData>().Count() == 20 * Math.Min(page, totalPages));
        }
        // The recorded request has only path and query, so a dummy host is put in front to let Uri
        // split it.
        var asked = rig.Sent("user/tds/transaction/history").Select(r => HttpUtility.ParseQueryString(new Uri("http://x" + r.PathAndQuery).Query)["page"]);
        Assert.Equal(pagesAsked.Select(p => p.ToString()), asked);
    }
}
