/*
 * Checks the wallet ledger as a whole and not single replies. One test prepares eight verified,
 * funded players, fires a thousand mixed money operations at the server in two concurrent batches,
 * and then asks LedgerInvariants for violations. The other writes a bad row straight into the
 * table to show that those same checks do report one. Setup has to finish before the batches
 * start, since the operations draw on its players, tournaments and concluded prizes.
 */
using System.Globalization;
using Dapper;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Lobby;
using Kobrin.Server.Storage;
using Kobrin.Server.Tests.Games;
using Kobrin.Server.Wallet;

namespace Kobrin.Server.Tests;

/// <summary>Money moved by every path at once, as many players and replayed requests would move it.</summary>
public sealed class LedgerInvariantTests
{
    private const int Players = 8;

    [Fact]
    public async Task A_thousand_concurrent_money_operations_keep_every_ledger_invariant()
    {
        // The eight sign-ins need room under the hourly OTP limit. A zero repeat window keeps pot
        // breaks that follow one another from being answered as repeats, so more of them reach the
        // ledger.
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Auth:OtpMaxPerSourcePerHour"] = "1000",
            ["Kobrin:Offers:PotRepeatWindow"] = "00:00:00",
        });
        var players = new List<(string Token, long UserId, string Device)>();
        for (var i = 0; i < Players; i++)
        {
            var device = "ledger-" + i;
            var mobile = $"90000002{i:D2}";
            var login = await s.SignInAsync(mobile, device);
            var token = login.access_token!;
            await s.VerifyAadhaarAsync(token, mobile, AadhaarOf(i), device);
            (await s.SubmitPanAsync(token, $"ABCDE{1000 + i}F")).AssertType("panValidateDetails");
            // Half of them withdraw to an address whose transfers fail, so refunds run too.
            (await s.LinkUpiAsync(token, i % 2 == 0 ? "failure@sandbox" : $"p{i}@okbank")).AssertType("beneficiaryUPI");
            (await s.CreditAsync(login.user_id, "WINNING", "500", "win-" + login.user_id)).AssertType("credit");
            players.Add((token, login.user_id, device));
        }
        // Gems fees of two templates, and cash prizes of a third.
        var fees = new[] { await GameTable.OpenTournamentAsync(s, 1), await GameTable.OpenTournamentAsync(s, 5) };
        var prizes = await GameTable.OpenTournamentAsync(s, 3);
        foreach (var (_, userId, _) in players)
        {
            // Multiplication goes first, so user 8 scores 56 % 50 = 6. The scores only have to
            // spread the players over the ranks before the tournament is concluded below.
            await s.AddEntryAsync(userId, prizes, score: userId * 7 % 50);
            // Three ended gems games: the super tier's gift box can be claimed and the pot broken.
            for (var g = 0; g < 3; g++)
                await s.AddGameAsync(userId, fees[0], 1, ended: true);
        }
        (await s.AdminAsync(HttpMethod.Post, $"tournaments/{prizes}/conclude")).AssertType("tournament");

        var entries = s.Server.Services.GetRequiredService<TournamentEntries>();
        var random = new Random(23);
        // Holds the latest withdrawal reference of each player, shared by the running operations
        // without a lock. A later withdrawal replaces the earlier one, and null means that there
        // is nothing to ask about yet.
        var references = new string?[Players];
        // Builds an operation without starting it. The random draws happen here, on the test's own
        // thread, so the seed gives the same list in each run; only the interleaving differs. Key,
        // tournament, currency and amount all derive from k, so two operations of one kind with
        // the same player and k are true replays: k = 3 is a BONUS credit of 4 each time.
        Func<Task> Operation(int n)
        {
            var p = random.Next(Players);
            var (token, userId, device) = players[p];
            var k = random.Next(12);
            return (n % 8) switch
            {
                // Replayed keys: the same entry, credit or claim asked for several times at once.
                0 or 1 => () => entries.EnterAsync(userId, fees[k % 2], $"ledger-{userId}-{k}"),
                2 => () => s.PostAsync("offer-zone/daily-reward", "", token, device),
                3 => () => s.PostAsync("offer-zone/break-the-pot", "", token, device),
                4 => () => s.PostAsync(k % 2 == 0 ? "offer-zone/play-free-roll" : "user/award/collect",
                    k % 2 == 0 ? "" : $$"""{"tournament_id":{{prizes}}}""", token, device),
                5 => () => s.CreditAsync(userId, k % 3 == 0 ? "BONUS" : "WINNING", (1 + k).ToString(CultureInfo.InvariantCulture), $"ledger-{userId}-{k}"),
                6 => async () =>
                {
                    var init = await s.InitiateAsync(token, "100");
                    // A refused withdrawal, for instance when the balance has run out, is a valid
                    // outcome here and simply leaves no reference behind.
                    if (init.Status == 200 && init.Type == "payoutInitiate")
                    {
                        var reference = init.As<PayoutInitResponse>("payoutInitiate").data!.reference_number!;
                        references[p] = reference;
                        await s.SubmitAsync(token, reference);
                    }
                },
                _ => async () =>
                {
                    // Asking for a withdrawal's status settles it, and a failed one is refunded once.
                    if (references[p] is { } reference)
                        await s.GetAsync("payout/transaction/status?referenceNumber=" + Uri.EscapeDataString(reference), token, device);
                },
            };
        }

        // ToList matters: Select is lazy, and without it Skip(500) would call Operation again for
        // the skipped half and draw different random values.
        var operations = Enumerable.Range(0, 1000).Select(Operation).ToList();
        await Task.WhenAll(operations.Take(500).Select(o => Task.Run(o)));
        // The clock moves only between the batches, when no operation is running.
        s.Clock.Advance(TimeSpan.FromSeconds(5));
        await Task.WhenAll(operations.Skip(500).Select(o => Task.Run(o)));

        var invariants = s.Server.Services.GetRequiredService<LedgerInvariants>();
        Assert.Empty(await invariants.ViolationsAsync());
        // Every path booked something, so each of them was checked.
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        // Read straight from the table, because replies are not checked above and a path that was
        // refused throughout would otherwise go unnoticed. PAYOUT_AUTO_REFUND depends on the
        // even-numbered players, whose transfers fail.
        var reasons = (await connection.QueryAsync<string>("SELECT DISTINCT reason FROM wallet_ledger")).ToHashSet();
        foreach (var reason in new[] { "WELCOME", "ENTRY_FEE", "DAILY_REWARD", "BREAK_THE_POT_REWARD", "PLAY_FREE_ROLL", "PRIZE", "WINNING", "BONUS", "PAYOUT", "PAYOUT_AUTO_REFUND" })
            Assert.Contains(reason, reasons);
    }

    /// <summary>A distinct Aadhaar number with a right check digit for each player.</summary>
    private static string AadhaarOf(int player) =>
        Enumerable.Range(0, 100).Select(d => $"2341234{player:D3}{d:D2}").First(n => Kobrin.Server.Compliance.Kyc.AadhaarNumber.Parse(n) is not null);

    [Fact]
    public async Task A_row_without_its_cause_or_out_of_step_with_its_balance_is_reported()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var invariants = s.Server.Services.GetRequiredService<LedgerInvariants>();
        Assert.Empty(await invariants.ViolationsAsync());
        // The insert goes around the wallet code, so the stored balance stays at the 100 welcome
        // gems while a row is added. The rows now sum to 150 against that 100, the row claims 900
        // where 100 + 50 = 150 would follow, and MYSTERY is no known reason: one row, three
        // violations.
        await using (var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync())
        {
            await connection.ExecuteAsync(
                """
                INSERT INTO wallet_ledger (user_id, currency, seq, amount, balance_after, reason, idempotency_key, created_at)
                VALUES (@id, 'GEMS', 2, 50, 900, 'MYSTERY', 'mystery-1', 0)
                """,
                new { id = login.user_id });
        }
        var found = await invariants.ViolationsAsync();
        Assert.Contains(found, v => v.StartsWith("a balance is not the sum of its rows", StringComparison.Ordinal));
        Assert.Contains(found, v => v.StartsWith("a row does not follow from the one before", StringComparison.Ordinal));
        Assert.Contains(found, v => v.StartsWith("a row has no cause", StringComparison.Ordinal) && v.Contains("MYSTERY"));
    }
}
