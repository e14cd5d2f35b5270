/*
 * Covers tax deducted from winnings (TDS), from the arithmetic up to the player's certificate. The
 * rule, the financial calendar and the filter parser are called directly with fixed figures; the
 * remaining tests run a server and go through sign-in, withdrawal and the tax endpoints. The
 * rule's figures and the cash rows are in paise, while the API's amounts are in rupees. Results
 * depend on the fixture's fake clock, because it decides which year and quarter a deduction falls
 * in.
 */
using System.Text.Json;
using Kobrin.Protocol.Tds;
using Kobrin.Server.Compliance.Tds;
using UglyToad.PdfPig;

namespace Kobrin.Server.Tests;

public sealed class TdsTests
{
    // Paise. A: withdrawn earlier this year, B: deposits, C: opening balance, E: taxed earlier, then this withdrawal.
    [Theory]
    [InlineData(0, 0, 0, 0, 10_000, 10_000, 3_000)] // first withdrawal, all winnings
    [InlineData(0, 5_000, 0, 0, 10_000, 5_000, 1_500)] // a deposit is not winnings
    [InlineData(0, 50_000, 0, 0, 30_000, -20_000, 0)] // withdrawing part of a deposit
    [InlineData(0, 0, 8_000, 0, 10_000, 2_000, 600)] // the opening balance is not this year's winnings
    [InlineData(10_000, 0, 0, 10_000, 5_000, 5_000, 1_500)] // a later withdrawal: only what was not taxed yet
    [InlineData(30_000, 50_000, 0, 0, 30_000, 10_000, 3_000)] // later, past the deposits
    [InlineData(0, 10_000, 0, 0, 10_000, 0, 0)] // NW exactly zero
    [InlineData(0, 9_999, 0, 0, 10_000, 1, 0)] // one paisa of winnings: 0.3 paisa rounds to nothing
    [InlineData(0, 9_995, 0, 0, 10_000, 5, 2)] // 1.5 paise rounds away from zero
    [InlineData(0, 2_000, 1_000, 0, 10_000, 7_000, 2_100)] // year end: the closing balance counts as withdrawn
    public void TaxIsThirtyPercentOfPositiveNetWinnings(long withdrawn, long deposits, long opening, long taxed, long amount, long netWinnings, long tds)
    {
        // Net winnings are A + this withdrawal − B − C − E. For the later withdrawal that is
        // 10,000 + 5,000 − 0 − 0 − 10,000 = 5,000, taxed at 1,500. A negative result is returned
        // as it is, and only the tax stops at zero.
        var nw = TdsRule.NetWinnings(new YearFigures(withdrawn, deposits, opening, taxed), amount);
        Assert.Equal((netWinnings, tds), (nw, TdsRule.Tax(nw, 30)));
    }

    [Theory]
    [InlineData("2026-03-31T18:29:59.999Z", 2025, 4, "2025-26", "012026-032026")]
    [InlineData("2026-03-31T18:30:00Z", 2026, 1, "2026-27", "042026-062026")] // midnight in India
    [InlineData("2025-09-30T18:30:00Z", 2025, 3, "2025-26", "102025-122025")]
    public void FinancialYearsTurnOnIndiaTime(string instant, int year, int quarter, string label, string quarterText)
    {
        // India is 5:30 ahead of UTC, so 18:30Z on 31 March is already 1 April there and opens a
        // new year. A year is numbered by the calendar year it starts in, so January to March 2026
        // is quarter 4 of 2025.
        var ms = DateTimeOffset.Parse(instant, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
        Assert.Equal((year, quarter, label, quarterText), (TaxYear.Of(ms), TaxYear.QuarterOf(ms), TaxYear.Label(year), TaxYear.QuarterText(year, quarter)));
        Assert.Equal((year, quarter), QuarterFilter.Parse(label, quarterText));
    }

    /// <summary>
    /// An accepted filter is an array of objects holding just a year label and a quarter inside
    /// that year. These break that in one way or another: extra text, a mismatched label, an
    /// unknown or repeated property, a number for a string, the same quarter twice, no array, or
    /// cut-off JSON. An empty filter is refused too, not read as no filter.
    /// </summary>
    [Theory]
    [InlineData("""[{"financial_year":"2025-26' OR '1'='1","quarter":"012026-032026"}]""")]
    [InlineData("""[{"financial_year":"2025-26","quarter":"012026-032026; DROP TABLE tds_deductions"}]""")]
    [InlineData("""[{"financial_year":"2025-26","quarter":"042024-062024"}]""")] // a quarter of another year
    [InlineData("""[{"financial_year":"2025-27","quarter":"012026-032026"}]""")]
    [InlineData("""[{"financial_year":"2025-26","quarter":"012026-032026","user_id":"1"}]""")]
    [InlineData("""[{"financial_year":"2025-26","financial_year":"2024-25","quarter":"012026-032026"}]""")]
    [InlineData("""[{"financial_year":2025,"quarter":"012026-032026"}]""")]
    [InlineData("""[{"financial_year":"2025-26","quarter":"012026-032026"},{"financial_year":"2025-26","quarter":"012026-032026"}]""")]
    [InlineData("""{"financial_year":"2025-26","quarter":"012026-032026"}""")]
    [InlineData("""[{"financial_year":"2025-26","quarter":"012026-032026"}""")]
    [InlineData("")]
    public async Task HostileFiltersAreRefused(string filter)
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        (await s.GetAsync("user/tds/transaction/history?page=1&limit=20&filter=" + Uri.EscapeDataString(filter), login.access_token))
            .AssertError(400, "error", "ER10400");
    }

    [Fact]
    public async Task TheDeductionShowsInInfoListAndHistoryAndItsCertificateIsASignedExpiringPdf()
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, userId) = await s.ReadyPlayerAsync(winnings: "500");
        // Liability is the tax due if the whole balance were withdrawn now: 30% of 500 is 150.
        // After 100 is paid out with 30 withheld, the remaining 400 gives 120.
        var info = (await s.GetAsync("user/tds/info", token)).As<TDSInfoResponse>("tdsInfo").data!;
        Assert.Equal((150m, "0.00"), (info.tds_liability, info.tds_paid));
        Assert.Empty((await s.GetAsync("user/tds/certificate/list", token)).As<TDSCertificateResponse>("tdsCertificateList").data!);

        var init = await s.InitiatedAsync(token, "100");
        (await s.SubmitAsync(token, init.reference_number!)).AssertType("payout");
        info = (await s.GetAsync("user/tds/info", token)).As<TDSInfoResponse>("tdsInfo").data!;
        Assert.Equal((120m, "30.00"), (info.tds_liability, info.tds_paid));

        // The fixture's clock starts in January 2026, so the deduction lands in the last quarter
        // of 2025-26. Quarters without tax are still listed, but offer no certificate.
        var year = Assert.Single((await s.GetAsync("user/tds/certificate/list", token)).As<TDSCertificateResponse>("tdsCertificateList").data!);
        Assert.Equal("2025-26", year.financial_year);
        Assert.Equal(["042025-062025 0 False", "072025-092025 0 False", "102025-122025 0 False", "012026-032026 30 True"],
            year.tds_info!.Select(q => $"{q.quarter} {q.tds_collected_amount:0.##} {q.is_certificate_available}"));

        var filter = Uri.EscapeDataString(JsonSerializer.Serialize(new[] { new { financial_year = "2025-26", quarter = "012026-032026" } }));
        var history = (await s.GetAsync($"user/tds/transaction/history?page=1&limit=20&filter={filter}", token)).As<TDSTransactionResponse>("tdsTransactionHistory").data!;
        Assert.Equal((init.reference_number, "30.00", 1, 1), (Assert.Single(history.content!).transaction_id, history.total_tds_collected, history.totalCount, history.totalPages));

        var link = (await s.PostAsync("user/tds/certificate/download", """{"financial_year":"2025-26","quarter":"012026-032026"}""", token))
            .As<TDSCertiDownloadURLResponse>("tdsCertificateDownload").data!;
        var url = new Uri(link.url!);
        Assert.Equal("TDS_Certificate_2025-26_Q4.pdf", url.Segments[^1]);
        // This client sends no token, API key or device header, so the link alone has to grant the
        // download.
        using var plain = new HttpClient();
        var pdf = await plain.GetByteArrayAsync(url);
        Assert.Equal("%PDF-", System.Text.Encoding.ASCII.GetString(pdf, 0, 5));
        using (var document = PdfDocument.Open(pdf))
        {
            // Only the last four characters of the player's number may appear in the certificate,
            // so the full number must be absent.
            var text = string.Join(" ", document.GetPages().Select(p => p.Text));
            Assert.Contains("XXXXXX234F", text);
            Assert.Contains(init.reference_number!, text);
            Assert.Contains("Rs 30.00", text);
            Assert.Contains("Kobrin Games Private Limited", text);
            Assert.DoesNotContain("ABCDE1234F", text);
        }

        var expires = long.Parse(System.Web.HttpUtility.ParseQueryString(url.Query)["expires"]!);
        // These change the quarter, the user, the expiry and the end of the query, or drop the
        // query. The clock has not moved since the good download, so a 403 comes from the change
        // and not from expiry. A Replace that matched nothing would leave the link valid and fail
        // the test.
        foreach (var altered in new[]
        {
            link.url!.Replace("/4/TDS", "/3/TDS"),
            link.url.Replace($"/{userId}/", $"/{userId + 1}/"),
            link.url.Replace($"expires={expires}", $"expires={expires + 3600}"),
            link.url + "x",
            link.url[..link.url.IndexOf('?')],
        })
            Assert.True((int)(await plain.GetAsync(altered)).StatusCode == 403, altered);
        // The server reads the same fake clock, so the link lapses without real waiting.
        s.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(403, (int)(await plain.GetAsync(url)).StatusCode);
    }

    [Fact]
    public async Task TheYearEndSweepTaxesWhatWasNotWithdrawnOnce()
    {
        // Starting on 20 March puts the withdrawal in 2025-26, and a jump of twelve days then
        // crosses into the next year.
        await using var s = await ServerFixture.StartAsync(now: new DateTimeOffset(2026, 3, 20, 10, 0, 0, TimeSpan.Zero));
        var (token, userId) = await s.ReadyPlayerAsync(winnings: "1000");
        (await s.CreditAsync(userId, "DEPOSIT", "200", "dep-1")).AssertType("credit");
        var init = await s.InitiatedAsync(token, "300");
        Assert.Equal("30.00", init.deduction!.tds_amount); // NW = 300 − 200
        (await s.SubmitAsync(token, init.reference_number!)).AssertType("payout");

        s.Clock.Advance(TimeSpan.FromDays(12)); // 1 April 2026
        token = (await s.SignInAsync()).access_token!;
        var sweep = s.Server.Services.GetRequiredService<YearEndSweep>();
        // The argument is the year that has closed, by its starting year. The second run must add
        // nothing, which the single TDS_YEAR_END row below proves. The closing 900 is 1000 + 200 −
        // 300, the payout and its tax together making the 300.
        await sweep.RunAsync(2025);
        await sweep.RunAsync(2025);
        // NW = (300 + 900 closing) − (200 + 0 + 100 taxed) = 900 → 270.
        Assert.Equal(["WINNING 100000", "DEPOSIT 20000", "PAYOUT -27000", "PAYOUT_TDS -3000", "TDS_YEAR_END -27000"], await s.CashRowsAsync(userId));

        var years = (await s.GetAsync("user/tds/certificate/list", token)).As<TDSCertificateResponse>("tdsCertificateList").data!;
        // Index 3 is January to March. It holds 30 from the withdrawal and 270 from the sweep, so
        // the sweep's tax counts in the closed year although it ran in April. The balance left is
        // 900 − 270 = 630, the amount withdrawn next.
        Assert.Equal("300.00", Assert.Single(years).tds_info![3].tds_collected_amount.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        // The new year opens on the balance left after the year-end tax: withdrawing it is not taxed again.
        Assert.Equal("0.00", (await s.InitiatedAsync(token, "630")).deduction!.tds_amount);
    }
}
