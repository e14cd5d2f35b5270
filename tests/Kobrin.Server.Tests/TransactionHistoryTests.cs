/*
 * Exercises the wallet transaction history endpoint over HTTP: filtering, row contents, paging,
 * withdrawals and refusals. Each test starts its own server fixture, signs a player in, creates
 * history through the ledger, tournament entries or payout calls, and then compares the returned
 * page with expected rows. Two tests share a seeding helper whose steps lie a minute apart on the
 * fixture's clock, so expected positions such as the fourth gems row depend on the order of those
 * steps. Filter text is built by hand to match the app's spacing, and rows are reduced to short
 * strings so that content and order are compared together.
 */
using System.Text;
using System.Text.Json;
using Kobrin.Protocol.Lobby;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Lobby;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Tests;

public sealed class TransactionHistoryTests
{
    /// <summary>The filter text with no option list, spaced exactly as the app sends it.</summary>
    private const string NoOptions = """[{"currency":"CASH","flow": null,"reference_type":null,"status":null }]""";

    /// <summary>
    /// The player is seeded once and the filters only read, so the cases can share one server and
    /// their order does not matter.
    /// </summary>
    [Fact]
    public async Task EachMenuFilterShowsItsRowsNewestFirst()
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, _) = await PlayerWithEveryKindOfRowAsync(s);

        // Rows as "type:amount", or "payout type:status"; the player's history newest first is
        //   cash: NEW_REASON 1.00, refund 5.00, entry fee 10.00, prize 50.00
        //   gems: prize 250, daily reward 10, free ad entry 0, entry fee 10, welcome 100
        string[] cashAll = ["NEW_REASON:1.00", "payout PAYOUT_AUTO_REFUND:FAILED", "TOURNAMENT_ENTRY:10.00", "TOURNAMENT_REWARD:50.00"];
        // Gems are written as whole numbers and cash with two decimals, so a ledger amount of 250
        // reads 250 here, while 5000 in cash reads 50.00. The ad entry costs nothing but still has
        // its own row with amount 0.
        string[] gemsAll = ["TOURNAMENT_REWARD:250", "DAILY_REWARD:10", "TOURNAMENT_ENTRY:0", "TOURNAMENT_ENTRY:10", "WELCOME_BONUS:100"];
        // Fields inside one object must all match, objects are alternatives, and null matches
        // anything. In the cash credit case the last option, CREDIT with COMPLETED, brings in
        // NEW_REASON; the refund stays out because its status is FAILED, and the prize shows once
        // though two options match it. Cash failed is empty because the refund's type is
        // PAYOUT_AUTO_REFUND, not PAYOUT. With no filter, cash comes first only because the cash
        // steps ran after the gems ones, and the 4 + 5 rows fit within the limit of 10.
        var cases = new (string Name, string Filter, string[] Rows)[]
        {
            ("no options", NoOptions, cashAll),
            ("cash credit", AppFilter("CASH", ("CREDIT", "TOURNAMENT_REWARD", null), ("CREDIT", "DAILY_REWARD", null), ("CREDIT", "BREAK_THE_POT_REWARD", null), ("CREDIT", null, "COMPLETED")),
                ["NEW_REASON:1.00", "TOURNAMENT_REWARD:50.00"]),
            ("cash debit", AppFilter("CASH", ("DEBIT", null, "COMPLETED")), ["TOURNAMENT_ENTRY:10.00"]),
            ("cash refunded", AppFilter("CASH", (null, "PAYOUT_BANK_REFUND", "FAILED"), (null, "PAYOUT_AUTO_REFUND", "FAILED")), ["payout PAYOUT_AUTO_REFUND:FAILED"]),
            ("cash pending", AppFilter("CASH", (null, null, "PENDING")), []),
            ("cash failed", AppFilter("CASH", (null, "PAYOUT", "FAILED")), []),
            ("cash tds", AppFilter("CASH", (null, null, null)), cashAll),
            ("gems, none", AppFilter("GEM", (null, null, null)), gemsAll),
            ("gems credit", AppFilter("GEM", ("CREDIT", null, null)), ["TOURNAMENT_REWARD:250", "DAILY_REWARD:10", "WELCOME_BONUS:100"]),
            ("gems debit", AppFilter("GEM", ("DEBIT", null, null)), ["TOURNAMENT_ENTRY:0", "TOURNAMENT_ENTRY:10"]),
            ("and within an object", """[{"currency":"GEM","flow":"CREDIT","reference_type":"DAILY_REWARD","status":"COMPLETED"}]""", ["DAILY_REWARD:10"]),
            ("and that nothing meets", """[{"currency":"CASH","reference_type":"DAILY_REWARD"}]""", []),
            ("or across objects", """[{"currency":"GEM","reference_type":"DAILY_REWARD"},{"currency":"CASH","reference_type":"TOURNAMENT_REWARD"}]""",
                ["TOURNAMENT_REWARD:50.00", "DAILY_REWARD:10"]),
            ("any currency", """[{"currency":null,"reference_type":"TOURNAMENT_REWARD"}]""", ["TOURNAMENT_REWARD:50.00", "TOURNAMENT_REWARD:250"]),
            ("no filter at all", "", [.. cashAll, .. gemsAll]),
        };
        foreach (var (name, filter, rows) in cases)
        {
            // An empty filter leaves the parameter out altogether, which is a different request
            // from sending it with an empty value.
            var query = filter.Length == 0 ? "" : "&filter=" + Uri.EscapeDataString(filter);
            var page = (await s.GetAsync("user/transaction/history?page=1&limit=10" + query, token)).As<TransactionHistroyResponse>("transactionHistory").data!;
            var shown = page.content!.Select(Shown).ToArray();
            // The case name and the rows received go into the message, since one loop runs all the
            // cases and a bare failure would not tell which filter broke.
            Assert.True(rows.SequenceEqual(shown), $"{name}: {string.Join(", ", shown)}");
        }

        // The text exactly as the app builds it, sent without escaping, reads the same.
        var raw = (await s.GetAsync("user/transaction/history?page=1&limit=10&filter=" + NoOptions, token)).As<TransactionHistroyResponse>("transactionHistory");
        // NoOptions holds blanks, quotes and brackets, so this covers the request form that the
        // escaped cases above do not.
        Assert.Equal(cashAll, raw.data!.content!.Select(Shown));
    }

    [Fact]
    public async Task RowsCarryTheirTournamentAndOnlyTheirOwnPart()
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, rush) = await PlayerWithEveryKindOfRowAsync(s);

        var reply = await s.GetAsync("user/transaction/history?page=1&limit=10&filter=" + Uri.EscapeDataString(AppFilter("GEM", (null, null, null))), token);
        var rows = reply.As<TransactionHistroyResponse>("transactionHistory").data!.content!;
        // Newest first, the gems rows are prize, daily reward, ad entry, entry fee and welcome, at
        // indexes 0 to 4. A new gems step in the seeding helper would shift these indexes.
        var fee = rows[3].wallet!;
        // The amount carries no sign; the direction is only in the flow. Currency type is the
        // string 1 for gems and 2 for cash, as the last assertion of this test shows.
        Assert.Equal(("TOURNAMENT_ENTRY", "DEBIT", "10", "1"), (fee.type, fee.flow, fee.amount, fee.currency_type));
        Assert.Equal((rush.tournament_id, "GEMS Rush", 500.0, "1"), (fee.tournament_id, fee.tournament_name, fee.tournament_prize_pool, fee.tournament_prize_pool_type));
        Assert.Null(fee.sub_reference_type);
        // Sign-up is at 15:30 India time and the clock moves one minute before the first step, the
        // entry fee, hence 03:31 PM.
        Assert.Equal("05 Jan 2026, 03:31 PM", fee.transaction_date);
        // An entry paid by ad has the same type as a paid one, and only the sub reference type
        // tells them apart. It counts as a DEBIT even though its amount is 0.
        var ad = rows[2].wallet!;
        Assert.Equal(("AD_ENTRY", "GEMS Free Play", "DEBIT"), (ad.sub_reference_type, ad.tournament_name, ad.flow));
        // A row that belongs to no tournament still fills the fields, with id 0 and the name
        // "invalid" rather than null.
        var welcome = rows[4].wallet!;
        Assert.Equal((0L, "invalid"), (welcome.tournament_id, welcome.tournament_name));
        Assert.Equal(5, rows.Select(r => r.wallet!.transaction_id).Distinct().Count());

        // Read as raw JSON because a deserialised object gives null both for a missing property
        // and for an explicit null, and this test requires the unused part to be missing.
        var cash = (await s.GetAsync("user/transaction/history?page=1&limit=10&filter=" + Uri.EscapeDataString(NoOptions), token)).Json
            .GetProperty("data").GetProperty("content");
        // Index 1 is the refund, the second newest cash row after NEW_REASON. It was booked as a
        // credit of 500, yet it appears as a payout of 5.00 with status FAILED.
        var refund = cash[1];
        Assert.False(refund.TryGetProperty("wallet", out _));
        Assert.Equal(("PAYOUT_AUTO_REFUND", "5.00", "FAILED"), (
            refund.GetProperty("payout").GetProperty("type").GetString(),
            refund.GetProperty("payout").GetProperty("amount").GetString(),
            refund.GetProperty("payout").GetProperty("transaction_status").GetString()));
        Assert.False(cash[0].TryGetProperty("payout", out _));
        Assert.Equal("2", cash[0].GetProperty("wallet").GetProperty("currency_type").GetString());
    }

    [Fact]
    public async Task PagesRunToTheLastAndStayInOrderWhenRowsShareATime()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();
        // The clock is not moved between these credits, so time alone cannot order them. Amounts
        // run from 1.00 to 23.00, which makes a skipped, repeated or swapped row visible.
        for (var i = 1; i <= 23; i++)
            await ledger.ApplyAsync(new LedgerChange(login.user_id, Currency.Cash, i * 100, "PRIZE", $"p{i}"));

        var seen = new List<string>();
        // 23 rows at 10 a page give 10, 10 and 3. Page 4 lies past the end and must come back
        // empty with the same totals, not as an error.
        for (var page = 1; page <= 4; page++)
        {
            var data = (await s.GetAsync($"user/transaction/history?page={page}&limit=10&filter={Uri.EscapeDataString(NoOptions)}", login.access_token))
                .As<TransactionHistroyResponse>("transactionHistory").data!;
            Assert.Equal((page, 10, 23, 3), (data.page, data.limit, data.totalCount, data.totalPages));
            Assert.Equal(page switch { 3 => 3, 4 => 0, _ => 10 }, data.content!.Count);
            seen.AddRange(data.content.Select(r => r.wallet!.amount!));
        }
        // Rows that share a time are expected in reverse order of booking, 23.00 down to 1.00,
        // across page borders as well as within a page.
        Assert.Equal(Enumerable.Range(1, 23).Reverse().Select(i => $"{i}.00"), seen);

        // Leaving out the limit gives 10 rows. Leaving out the filter also lets in the gems
        // welcome bonus, so the count rises from 23 to 24, still 3 pages.
        var missingLimit = (await s.GetAsync("user/transaction/history?page=1", login.access_token)).As<TransactionHistroyResponse>("transactionHistory").data!;
        Assert.Equal((10, 24, 3), (missingLimit.content!.Count, missingLimit.totalCount, missingLimit.totalPages));
    }

    /// <summary>
    /// The payee address selects the outcome: the same withdrawal ends as COMPLETED for the first
    /// and FAILED for the second.
    /// </summary>
    [Theory]
    [InlineData("kobrin.player@okbank", "COMPLETED")]
    [InlineData("failure@sandbox", "FAILED")]
    public async Task WithdrawalsShowTheirPartnersStatusUnderEachFilter(string vpa, string outcome)
    {
        await using var s = await ServerFixture.StartAsync();
        var (token, _) = await s.ReadyPlayerAsync(vpa: vpa);
        var init = await s.InitiatedAsync(token, "100");
        (await s.SubmitAsync(token, init.reference_number!)).AssertType("payout");
        async Task<List<HistoryList>> Rows(string filter) =>
            (await s.GetAsync("user/transaction/history?page=1&limit=10&filter=" + Uri.EscapeDataString(filter), token))
                .As<TransactionHistroyResponse>("transactionHistory").data!.content!;
        var pending = AppFilter("CASH", (null, null, "PENDING"));

        // Of the 100 withdrawn, 30.00 is booked as a separate TDS row, so the payout row shows
        // 70.00. Single also proves that no other row counts as pending.
        var waiting = Assert.Single(await Rows(pending)).payout!;
        Assert.Equal(("PAYOUT", "PENDING", "70.00", "UPI", vpa, init.reference_number, "KOBRIN TEST PLAYER"),
            (waiting.type, waiting.transaction_status, waiting.amount, waiting.payment_mode, waiting.payee_vpa, waiting.reference_id, waiting.payee_name));

        // The pending row has to be read before this point; once the clock has moved on, the
        // status request reports the final outcome.
        s.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(outcome, (await s.StatusAsync(token, init.reference_number!)).status);
        // A failed withdrawal keeps its payout and TDS rows and gains a refund row on top, so the
        // history shows both the attempt and the return of the money.
        string[] all = outcome == "COMPLETED"
            ? ["TDS:30.00", "payout PAYOUT:COMPLETED", "WINNING:500.00"]
            : ["payout PAYOUT_AUTO_REFUND:FAILED", "TDS:30.00", "payout PAYOUT:FAILED", "WINNING:500.00"];
        Assert.Equal(all, (await Rows(NoOptions)).Select(Shown));
        Assert.Empty(await Rows(pending));
        // Expected rows are picked from the full list, so one line serves both outcomes: two rows
        // when completed, only TDS:30.00 when failed.
        Assert.Equal(all.Where(r => r is "TDS:30.00" or "payout PAYOUT:COMPLETED"), (await Rows(AppFilter("CASH", ("DEBIT", null, "COMPLETED")))).Select(Shown));
        Assert.Equal(all.Where(r => r == "payout PAYOUT:FAILED"), (await Rows(AppFilter("CASH", (null, "PAYOUT", "FAILED")))).Select(Shown));
        var refunds = await Rows(AppFilter("CASH", (null, "PAYOUT_BANK_REFUND", "FAILED"), (null, "PAYOUT_AUTO_REFUND", "FAILED")));
        Assert.Equal(all.Where(r => r.StartsWith("payout PAYOUT_AUTO_REFUND", StringComparison.Ordinal)), refunds.Select(Shown));
        // The refund returns the full 100.00, the 70.00 payout plus the 30.00 TDS, under the
        // withdrawal's own reference number. For the completed outcome the list is empty and this
        // checks nothing, but the line above has already required it to be empty.
        Assert.All(refunds, r => Assert.Equal(("100.00", init.reference_number), (r.payout!.amount, r.payout.reference_id)));
    }

    /// <summary>
    /// The cases cover unknown or wrongly cased values, unknown and repeated keys, values that are
    /// not strings, escapes of half a surrogate pair, a wrong outer shape, an empty or cut-off
    /// array, repeated parameters, and numbers that are out of range or not whole. 99999999999 is
    /// all digits but too large for a 32-bit integer.
    /// </summary>
    [Theory]
    [InlineData("filter=" + """[{"currency":"CASH' OR '1'='1"}]""")]
    [InlineData("filter=" + """[{"currency":"cash"}]""")]
    [InlineData("filter=" + """[{"currency":"CASH","flow":"SIDEWAYS"}]""")]
    [InlineData("filter=" + """[{"reference_type":"DAILY_REWARD') OR (1=1"}]""")]
    [InlineData("filter=" + """[{"reference_type":"WELCOME"}]""")]
    [InlineData("filter=" + """[{"status":"DONE"}]""")]
    [InlineData("filter=" + """[{"currency":"CASH","colour":"red"}]""")]
    [InlineData("filter=" + """[{"currency":"CASH","currency":"GEM"}]""")]
    [InlineData("filter=" + """[{"currency":1}]""")]
    [InlineData("filter=" + """[{"currency":"\ud800"}]""")]
    [InlineData("filter=" + """[{"\udc00":"CASH"}]""")]
    [InlineData("filter=" + """[{"currency":["CASH"]}]""")]
    [InlineData("filter=" + """{"currency":"CASH"}""")]
    [InlineData("filter=" + """[["CASH"]]""")]
    [InlineData("filter=[]")]
    [InlineData("filter=[{")]
    [InlineData("filter=" + """[{"currency":"CASH"}]&filter=[]""")]
    [InlineData("page=0")]
    [InlineData("page=-1")]
    [InlineData("page=1.5")]
    [InlineData("page=two")]
    [InlineData("page=99999999999")]
    [InlineData("page=1&page=2")]
    [InlineData("limit=0")]
    [InlineData("limit=51")]
    public async Task HostileQueriesAreRefusedWithA400(string query)
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        // Only the part after the first equals sign is escaped, so names and separators stay
        // intact: page=1&page=2 still arrives as two parameters, and equals signs inside a filter
        // value are encoded. A case must therefore not contain an ampersand within a value, as it
        // would be split there.
        var escaped = string.Join('&', query.Split('&').Select(part => part[..(part.IndexOf('=') + 1)] + Uri.EscapeDataString(part[(part.IndexOf('=') + 1)..])));
        (await s.GetAsync("user/transaction/history?" + escaped, login.access_token)).AssertError(400, "error", "ER10400");
    }

    [Fact]
    public async Task LongFiltersAreRefusedAndStrangersToo()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        // Each of the 17 objects uses a known key and value, so it is their number that is
        // refused.
        var seventeen = "[" + string.Join(',', Enumerable.Repeat("""{"currency":"CASH"}""", 17)) + "]";
        // Built in pieces because the value is 4100 characters long; the brackets and quotes still
        // close, so the text is well-formed JSON.
        var huge = """[{"currency":"CASH","flow":""" + "\"" + new string('C', 4100) + "\"}]";
        foreach (var filter in new[] { seventeen, huge })
            (await s.GetAsync("user/transaction/history?page=1&filter=" + Uri.EscapeDataString(filter), login.access_token)).AssertError(400, "error", "ER10400");
        (await s.GetAsync("user/transaction/history?page=1")).AssertError(401, "error", "ER00001");
    }

    /// <summary>
    /// A player who signed up (100 welcome gems), paid a gems entry fee, entered the ad-paid tournament, collected
    /// the daily reward, won gems and cash, paid a cash fee, was refunded a failed withdrawal and got a credit
    /// under a reason the history does not know yet; a minute apart, starting 15:30 India time.
    /// </summary>
    private static async Task<(string Token, Tournament Rush)> PlayerWithEveryKindOfRowAsync(ServerFixture s)
    {
        var login = await s.SignInAsync();
        var id = login.user_id;
        var lobby = (await s.GetAsync("ludo/lobby", login.access_token)).As<LobbyResponse>("ludoLobby").data!;
        // Relies on the lobby's order: the gems tournament first, the ad-paid one second.
        var (rush, free) = (lobby.live_tournaments![0], lobby.live_tournaments[1]);
        var entries = s.Server.Services.GetRequiredService<TournamentEntries>();
        var ledger = s.Server.Services.GetRequiredService<WalletLedger>();
        // The steps are held as functions so that none starts before its turn; started while the
        // array is built, they would not fall on separate minutes. Cash amounts are in hundredths,
        // so -1000 is a fee of 10.00.
        var steps = new Func<Task>[]
        {
            () => entries.EnterAsync(id, rush.tournament_id, "fee"),
            () => entries.EnterAsync(id, free.tournament_id, "ad"),
            () => s.PostAsync("offer-zone/daily-reward", "", login.access_token),
            () => ledger.ApplyAsync(new LedgerChange(id, Currency.Gems, 250, "PRIZE", "prize-gems", $"tournament:{rush.tournament_id}")),
            () => ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 5000, "PRIZE", "prize-cash", $"tournament:{rush.tournament_id}")),
            () => ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, -1000, "ENTRY_FEE", "fee-cash", $"tournament:{rush.tournament_id}")),
            () => ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 500, "PAYOUT_AUTO_REFUND", "refund", "R-1")),
            () => ledger.ApplyAsync(new LedgerChange(id, Currency.Cash, 100, "NEW_REASON", "new")),
        };
        foreach (var step in steps)
        {
            // The clock moves before the step, not after, which keeps the first step a minute
            // apart from the welcome bonus given at sign-up.
            s.Clock.Advance(TimeSpan.FromMinutes(1));
            await step();
        }
        return (login.access_token!, rush);
    }

    /// <summary>The filter array as the app writes it by hand, blanks and all.</summary>
    private static string AppFilter(string currency, params (string? Flow, string? ReferenceType, string? Status)[] options)
    {
        // A single option of DEBIT, null, COMPLETED for CASH gives [{"currency":"CASH","flow":
        // "DEBIT","reference_type": null,"status":"COMPLETED"}]. The uneven blanks after the
        // colons are deliberate and must stay. Values are pasted in without JSON escaping, so pass
        // plain words only; with no options the result is an empty string, not an empty array.
        var text = new StringBuilder();
        for (var k = 0; k < options.Length; k++)
        {
            var (flow, referenceType, status) = options[k];
            // Only the first object opens the array, and only the last one closes it further down;
            // those between are joined by commas.
            text.Append(k > 0 && options.Length >= 2 ? "{\"currency\":\"" : "[{\"currency\":\"").Append(currency).Append("\",");
            text.Append(flow is null ? "\"flow\": null," : "\"flow\": \"" + flow + "\",");
            text.Append(referenceType is null ? "\"reference_type\": null," : "\"reference_type\":\"" + referenceType + "\",");
            text.Append(status is null ? "\"status\": null" : "\"status\":\"" + status + "\"");
            text.Append(options.Length >= 2 && k < options.Length - 1 ? "}," : "}]");
        }
        return text.ToString();
    }

    /// <summary>
    /// The payout part is tested first, and a row without one must have a wallet part. Payout rows
    /// show their status instead of their amount, so tests that care about a payout's amount check
    /// it separately.
    /// </summary>
    private static string Shown(HistoryList row) =>
        row.payout is { } payout ? $"payout {payout.type}:{payout.transaction_status}" : $"{row.wallet!.type}:{row.wallet.amount}";
}
