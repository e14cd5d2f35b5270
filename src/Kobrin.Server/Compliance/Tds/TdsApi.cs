/*
 * Answers a player's requests about tax deducted from winnings and registers the services behind
 * them. The handlers read unreversed rows of tds_deductions through DeductionsAsync, and those
 * that work by quarter sort the rows in memory by deduction time. A certificate takes two calls:
 * DownloadLink checks the PAN and the quarter and returns a signed URL, then CertificateFile
 * verifies that URL and renders the PDF from the rows as they stand at that moment. Amounts stay
 * in paise until a reply or the PDF is built.
 */
using System.Globalization;
using Dapper;
using Kobrin.Protocol;
using Kobrin.Protocol.Tds;
using Kobrin.Server.Compliance.Kyc;
using Kobrin.Server.Http;
using Kobrin.Server.Payouts;
using Kobrin.Server.Storage;
using Kobrin.Server.Wallet;
using Microsoft.Extensions.Options;
using Kobrin.Protocol.Requests;

namespace Kobrin.Server.Compliance.Tds;

/// <summary>The player's TDS: this year's figures, the certificates by quarter, a quarter's deductions and the certificate files.</summary>
public static class TdsApi
{
    /// <summary>
    /// DownloadLink cuts this many characters off the request path to find the API's base, so it
    /// must stay equal to the group prefix plus the route mapped in MapTdsApi.
    /// </summary>
    private const string DownloadPath = "user/tds/certificate/download";

    public static WebApplicationBuilder AddTds(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<CertificateLinks>();
        builder.Services.AddSingleton<YearEndSweep>();
        // The hosted service resolves the singleton instead of registering the type again, so code
        // that injects YearEndSweep gets the same instance that runs in the background.
        builder.Services.AddHostedService(services => services.GetRequiredService<YearEndSweep>());
        return builder;
    }

    public static RouteGroupBuilder MapTdsApi(this RouteGroupBuilder api)
    {
        // The header and user requirements belong to this group only; the certificate file is
        // mapped on the outer group and so does not take them from here.
        var tds = api.MapGroup("user/tds").RequireClientHeaders().RequireUser();
        tds.MapGet("info", Info).Produces<TDSInfoResponse>();
        tds.MapGet("certificate/list", Certificates).Produces<TDSCertificateResponse>();
        tds.MapGet("transaction/history", Transactions).Produces<TDSTransactionResponse>();
        tds.MapPost("certificate/download", DownloadLink).Accepts<TDSCertiDownloadRequest>("application/json").Produces<TDSCertiDownloadURLResponse>();
        // A plain download: the signed link is its only credential.
        api.MapGet("tds/certificate/{userId:long}/{year:int}/{quarter:int}/{file}", CertificateFile)
            .Produces<Stream>(StatusCodes.Status200OK, "application/pdf");
        return api;
    }

    /// <summary>
    /// The liability is the tax due if the whole withdrawable balance were withdrawn now. With
    /// deposits of 100000 paise, a balance of 150000, nothing else in the year and a rate of 30,
    /// net winnings are 50000 and the liability is 15000 paise.
    /// </summary>
    private static async Task<IResult> Info(HttpContext http, Database database, TimeProvider clock, IOptions<TdsOptions> options)
    {
        var userId = http.CurrentUser().UserId;
        var year = TaxYear.Of(clock.GetUtcNow().ToUnixTimeMilliseconds());
        await using var connection = await database.OpenAsync(http.RequestAborted);
        var figures = await TaxBook.FiguresAsync(connection, null, userId, year);
        var withdrawable = await WithdrawableCash.PaiseAsync(connection, null, userId);
        var paid = (await DeductionsAsync(connection, userId, year)).Sum(d => d.TdsPaise);
        return Envelope.Reply(new TDSInfoResponse
        {
            type = Constants.TDS_INFO_RESPONSE,
            data = new TDSInfoData
            {
                tds_liability = Money.Rupees(TdsRule.Tax(TdsRule.NetWinnings(figures, withdrawable), options.Value.Rate)),
                tds_paid = Money.Text(paid),
            },
        });
    }

    private static async Task<IResult> Certificates(HttpContext http, Database database, TimeProvider clock)
    {
        // Read once, so that the number of quarters listed and the test for an ended quarter use
        // the same moment.
        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        List<Deduction> deductions;
        await using (var connection = await database.OpenAsync(http.RequestAborted))
            deductions = await DeductionsAsync(connection, http.CurrentUser().UserId, null);
        // A year appears only if it has an unreversed deduction, so a player without any gets an
        // empty list. A past year shows four quarters, the current one only those already begun:
        // on 10 August 2025, year 2025 lists quarters 1 and 2.
        var years = deductions.Select(d => d.FinancialYear).Distinct().OrderDescending();
        return Envelope.Reply(new TDSCertificateResponse
        {
            type = Constants.TDS_CERTIFICATE_RESPONSE,
            data = years.Select(year => new FinancialYearData
            {
                financial_year = TaxYear.Label(year),
                tds_info = Enumerable.Range(1, year == TaxYear.Of(now) ? TaxYear.QuarterOf(now) : 4).Select(quarter =>
                {
                    var paise = deductions.Where(d => d.FinancialYear == year && d.Quarter == quarter).Sum(d => d.TdsPaise);
                    // QuarterEndMs is the first moment of the next quarter, so a quarter has ended
                    // as soon as now equals it. This changes only the message; availability
                    // depends on the amount alone.
                    var ended = TaxYear.QuarterEndMs(year, quarter) <= now;
                    return new CertiContent
                    {
                        tds_collected_amount = Money.Rupees(paise),
                        quarter = TaxYear.QuarterText(year, quarter),
                        is_certificate_available = paise > 0,
                        certificate_available_message = paise == 0 ? "No TDS was deducted in this quarter."
                            : ended ? "Certificate available." : "Certificate of the deductions so far.",
                    };
                }).ToList(),
            }).ToList(),
        });
    }

    private static async Task<IResult> Transactions(HttpContext http, Database database)
    {
        var query = http.Request.Query;
        // The upper bounds also keep the paging arithmetic within an int: at most 999,999 × 100
        // rows are skipped.
        var page = WholeNumber(query["page"], 1, 1, 1_000_000);
        var limit = WholeNumber(query["limit"], Constants.TDSPaginationLimit, 1, 100);
        if (page is null || limit is null)
            return Envelope.Fail(Errors.BadRequest("Query 'page' and 'limit' must be whole numbers (limit at most 100)."));
        // A missing or repeated filter is refused before the index is used, and a null from
        // ParseJson fails the pattern, so year and quarter are set only for a real quarter.
        if (query["filter"].Count != 1 || QuarterFilter.ParseJson(query["filter"][0]) is not var (year, quarter))
            return Envelope.Fail(TdsErrors.BadFilter);
        List<Deduction> rows;
        await using (var connection = await database.OpenAsync(http.RequestAborted))
            rows = (await DeductionsAsync(connection, http.CurrentUser().UserId, year)).Where(d => d.Quarter == quarter).ToList();
        // The total and the counts cover the whole quarter, not just the page, and a page past the
        // end has empty content. Pages round up: 41 rows at a limit of 20 give (41 + 19) / 20 = 3,
        // and no rows give 0.
        return Envelope.Reply(new TDSTransactionResponse
        {
            type = Constants.TDS_TRANSACTION_RESPONSE,
            data = new TDSTransData
            {
                total_tds_collected = Money.Text(rows.Sum(d => d.TdsPaise)),
                content = rows.Skip((page.Value - 1) * limit.Value).Take(limit.Value).Select(d => new TransactionContent
                {
                    transaction_id = d.TransactionId,
                    tds_collected_amount = Money.Text(d.TdsPaise),
                    tds_collection_date = WireTime.Iso(d.DeductedAt),
                    financial_year = TaxYear.Label(d.FinancialYear),
                }).ToList(),
                page = page.Value,
                limit = limit.Value,
                totalCount = rows.Count,
                totalPages = (rows.Count + limit.Value - 1) / limit.Value,
            },
        });
    }

    private static async Task<IResult> DownloadLink(HttpContext http, Database database, CertificateLinks links)
    {
        var body = await JsonBody.ReadAsync(http.Request);
        var yearText = body.String("financial_year");
        var quarterText = body.String("quarter");
        if (body.Error is not null)
            return Envelope.Fail(body.Error);
        if (QuarterFilter.Parse(yearText, quarterText) is not var (year, quarter))
            return Envelope.Fail(TdsErrors.BadFilter);
        var userId = http.CurrentUser().UserId;
        await using (var connection = await database.OpenAsync(http.RequestAborted))
        {
            // The certificate prints the name and ID of the PAN record, so no link is issued
            // without one.
            if (await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Pan) is null)
                return Envelope.Fail(PayoutErrors.KycRequired);
            // Reversed deductions are not in the list, so a quarter whose deductions were all
            // reversed counts as having no certificate.
            if (!(await DeductionsAsync(connection, userId, year)).Any(d => d.Quarter == quarter))
                return Envelope.Fail(TdsErrors.NoCertificate);
        }
        var (path, expiresAt) = await links.IssueAsync(userId, year, quarter, http.RequestAborted);
        // Removing the known suffix leaves the prefix this API is mapped under, with its closing
        // slash: /x/user/tds/certificate/download becomes /x/, and the issued path is appended to
        // it.
        var apiBase = http.Request.PathBase + http.Request.Path.Value![..^DownloadPath.Length];
        return Envelope.Reply(new TDSCertiDownloadURLResponse
        {
            type = Constants.TDS_DOWNLOAD_CERTIFICATE_RESPONSE,
            data = new TDSCertiData { url = $"{http.Request.Scheme}://{http.Request.Host}{apiBase}{path}", expiresAt = WireTime.Iso(expiresAt) },
        });
    }

    private static async Task<IResult> CertificateFile(
        long userId, int year, int quarter, string file, string? expires, string? signature,
        HttpContext http, Database database, CertificateLinks links, TimeProvider clock, IOptions<TdsOptions> options)
    {
        // The player, year and quarter come from the URL, not from a session, so nothing may be
        // read for them before the signature is verified. The file name must also be the one
        // belonging to that year and quarter, as it is reused as the download name.
        if (!await links.VerifyAsync(userId, year, quarter, file, expires, signature, http.RequestAborted) || file != CertificateLinks.FileName(year, quarter))
            return Envelope.Fail(TdsErrors.LinkRefused);
        KycDocument? pan;
        List<Deduction> deductions;
        await using (var connection = await database.OpenAsync(http.RequestAborted))
        {
            pan = await KycDocuments.FindAsync(connection, null, userId, KycDocuments.Pan);
            // Read again instead of being fixed when the link was issued, so a deduction reversed
            // in the meantime is left out of the PDF.
            deductions = (await DeductionsAsync(connection, userId, year)).Where(d => d.Quarter == quarter).ToList();
        }
        if (pan is null)
            return Envelope.Fail(TdsErrors.LinkRefused);
        var o = options.Value;
        // The query returns newest first, while the certificate lists its lines oldest first,
        // hence the second ordering.
        var pdf = CertificatePdf.Render(new CertificateDetails(
            o.DeductorName, o.DeductorTan, o.DeductorAddress, pan.VerifiedName, pan.DisplayId, year, quarter,
            deductions.OrderBy(d => d.DeductedAt).Select(d => new DeductionLine(d.TransactionId, d.DeductedAt, d.NetWinningsPaise, d.TdsPaise)).ToList(),
            clock.GetUtcNow().ToUnixTimeMilliseconds()));
        return Results.File(pdf, "application/pdf", file);
    }

    /// <summary>The player's standing deductions, newest first, of one financial year or of all.</summary>
    private static async Task<List<Deduction>> DeductionsAsync(System.Data.Common.DbConnection connection, long userId, int? year) =>
        (await connection.QueryAsync<Deduction>(
            """
            SELECT transaction_id, financial_year, net_winnings_paise, tds_paise, deducted_at FROM tds_deductions
            WHERE user_id = @userId AND reversed_at IS NULL AND (financial_year = @year OR @all = 1)
            ORDER BY deducted_at DESC, id DESC
            """,
            new { userId, year = year ?? 0, all = year is null ? 1 : 0 })).ToList();

    /// <summary>
    /// An absent parameter gives the fallback; a repeated, empty or out-of-range one gives null,
    /// which the caller turns into a refusal. NumberStyles.None admits digits only, so "+2" and "
    /// 2" are refused too.
    /// </summary>
    private static int? WholeNumber(Microsoft.Extensions.Primitives.StringValues values, int fallback, int min, int max)
    {
        if (values.Count == 0)
            return fallback;
        return values.Count == 1 && int.TryParse(values[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max ? n : null;
    }

    /// <summary>
    /// Dapper fills this from the query in DeductionsAsync, so the selected column names must go on
    /// matching the properties, underscores aside.
    /// </summary>
    private sealed class Deduction
    {
        public string TransactionId { get; init; } = "";
        public int FinancialYear { get; init; }
        public long NetWinningsPaise { get; init; }
        public long TdsPaise { get; init; }
        public long DeductedAt { get; init; }

        /// <summary>
        /// Derived from the India-time month of the deduction and not stored: February gives (2 +
        /// 8) % 12 / 3 + 1 = 4.
        /// </summary>
        public int Quarter => TaxYear.QuarterOf(DeductedAt);
    }
}
