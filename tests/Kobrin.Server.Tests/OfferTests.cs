/*
 * Tests the offers that pay gems: the pot, the daily reward and the gift boxes that open the next
 * tier. Each test posts to an offer endpoint, often several times at once, and compares three
 * views of the result: the reply, the balance in the profile, and the ledger rows or history. A
 * new player holds 100 welcome gems, so expected balances are 100 plus the rewards paid. Moving
 * the server clock separates a repeated request from a new one and one Indian day from the next.
 */
using Dapper;
using Kobrin.Protocol.Lobby;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Storage;
using static Kobrin.Server.Tests.LobbyTests;

namespace Kobrin.Server.Tests;

public sealed class OfferTests
{
    [Fact]
    public async Task ThePotOpensAfterAGameThenCountsItsUsesDownToEmptyUntilTheNextIndianDay()
    {
        // 18:00 UTC is 23:30 in India.
        await using var s = await ServerFixture.StartAsync(now: new DateTimeOffset(2026, 1, 5, 18, 0, 0, TimeSpan.Zero));
        var login = await s.SignInAsync();
        var token = login.access_token!;
        var pot = PotBanner(await LobbyAsync(s, token));
        // Ten gems a break, three breaks a day, none used, and locked until one game has ended.
        // Breaking it now is refused with ER10423, a different code from that of an empty pot.
        Assert.Equal((10, 3, 0, "LOCKED"), (pot.reward_amount, pot.max_limit, pot.limit_used, pot.lock_status));
        Assert.Equal((0, 1), (pot.unlock_rule!.condition!.game_played, pot.unlock_rule.condition.min_game_play_needed));
        (await s.PostAsync("offer-zone/break-the-pot", "", token)).AssertError(400, "error", "ER10423");

        var rush = (await LobbyAsync(s, token)).live_tournaments![0];
        await s.AddGameAsync(login.user_id, rush.tournament_id, rush.tournament_template_id, ended: true);
        Assert.Equal("UNLOCKED", PotBanner(await LobbyAsync(s, token)).lock_status);
        for (var used = 1; used <= 3; used++)
        {
            // Without this step the next break would count as a repeat of the one before and
            // limit_used would not rise.
            s.Clock.Advance(TimeSpan.FromSeconds(3));
            var data = (await s.PostAsync("offer-zone/break-the-pot", "", token)).As<BreakPotResponse>("breakThePot").data!;
            Assert.Equal((1, 10, 3, used), (data.reward_type, data.reward_amount, data.max_limit, data.limit_used));
            // Balances run 110, 120, 130 as used goes from 1 to 3.
            Assert.Equal(100 + 10 * used, await GemsAsync(s, token));
        }
        // The step past the repeat window matters here as well: the fourth request has to be a new
        // break for the empty pot to refuse it with ER10429.
        s.Clock.Advance(TimeSpan.FromSeconds(3));
        (await s.PostAsync("offer-zone/break-the-pot", "", token)).AssertError(400, "error", "ER10429");
        Assert.Equal(130, await GemsAsync(s, token));
        Assert.Equal(3, PotBanner(await LobbyAsync(s, token)).limit_used);

        // The four steps above added 12 seconds, so this reaches 00:01:12 in India. The uses go
        // back to 0, and the pot opens without another game being played.
        s.Clock.Advance(TimeSpan.FromMinutes(31));
        Assert.Equal(0, PotBanner(await LobbyAsync(s, token)).limit_used);
        Assert.Equal(1, (await s.PostAsync("offer-zone/break-the-pot", "", token)).As<BreakPotResponse>("breakThePot").data!.limit_used);
        Assert.Equal(140, await GemsAsync(s, token));
    }

    [Fact]
    public async Task ABreakSentTwiceOrManyAtOncePaysOnce()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var token = login.access_token!;
        var rush = (await LobbyAsync(s, token)).live_tournaments![0];
        await s.AddGameAsync(login.user_id, rush.tournament_id, rush.tournament_template_id, ended: true);

        // A repeat is answered as the break it repeats.
        for (var i = 0; i < 2; i++)
            Assert.Equal(1, (await s.PostAsync("offer-zone/break-the-pot", "", token)).As<BreakPotResponse>("breakThePot").data!.limit_used);
        // Both replies said 1 and both succeeded, so the balance is what shows that a single break
        // was paid.
        Assert.Equal(110, await GemsAsync(s, token));

        // Past the repeat window, eight simultaneous requests make one new break. Whichever is
        // booked first, the others are answered with its result, so all eight report use 2 and the
        // balance rises once, to 120.
        s.Clock.Advance(TimeSpan.FromSeconds(3));
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => s.PostAsync("offer-zone/break-the-pot", "", token)));
        Assert.All(replies, r => Assert.Equal(2, r.As<BreakPotResponse>("breakThePot").data!.limit_used));
        Assert.Equal(120, await GemsAsync(s, token));
        // Counting rows catches a double booking that was later offset, which the balance alone
        // would hide.
        Assert.Equal(2, await LedgerRowsAsync(s, login.user_id, "BREAK_THE_POT_REWARD"));
        Assert.Equal(["BREAK_THE_POT_REWARD:10", "BREAK_THE_POT_REWARD:10"], await OfferHistoryAsync(s, token, "BREAK_THE_POT_REWARD"));
    }

    [Fact]
    public async Task TheDailyRewardSentManyAtOncePaysOnce()
    {
        await using var s = await ServerFixture.StartAsync();
        var login = await s.SignInAsync();
        var replies = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => s.PostAsync("offer-zone/daily-reward", "", login.access_token)));
        // Each of the eight replies states the full 10 gems, including those that paid nothing, so
        // a client cannot tell a repeat from the first claim.
        Assert.All(replies, r => Assert.Equal(10, r.As<DailyRewardResponse>("dailyReward").data!.reward_amount));
        Assert.Equal(110, await GemsAsync(s, login.access_token!));
        Assert.Equal(1, await LedgerRowsAsync(s, login.user_id, "DAILY_REWARD"));
    }

    [Fact]
    public async Task EachGiftBoxPaysItsConfiguredGemsOnceAndTheReplyCarriesThem()
    {
        // An amount set by the test shows that the reward is taken from configuration.
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Offers:GiftBoxGems"] = "45" });
        var login = await s.SignInAsync();
        var token = login.access_token!;
        var rush = (await LobbyAsync(s, token)).live_tournaments![0];
        // Three ended games unlock the free roll; with fewer the claims below would be refused.
        for (var i = 0; i < 3; i++)
            await s.AddGameAsync(login.user_id, rush.tournament_id, rush.tournament_template_id, ended: true);

        var replies = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => s.PostAsync("offer-zone/play-free-roll", "", token)));
        Assert.All(replies, r => Assert.Equal((1, 45), (r.As<FreeRollResponse>("playFreeRoll").data!.reward_type, r.As<FreeRollResponse>("playFreeRoll").data!.reward_amount)));
        Assert.Equal(145, await GemsAsync(s, token));

        // Claiming the free roll opened the SUPER tier, so its tournament can be found only now.
        // Three games there unlock the second box.
        var sprint = (await LobbyAsync(s, token)).live_tournaments!.Single(t => t.header_text!.Contains("SUPER"));
        for (var i = 0; i < 3; i++)
            await s.AddGameAsync(login.user_id, sprint.tournament_id, sprint.tournament_template_id, ended: true);
        for (var i = 0; i < 2; i++)
            Assert.Equal(45, (await s.PostAsync("offer-zone/play-super-cash", "", token)).As<SuperCashResponse>("playSuperCash").data!.reward_amount);
        // 100 + 45 + 45: five claims or more were answered, but each box was paid once.
        Assert.Equal(190, await GemsAsync(s, token));
        Assert.Equal((1, 1), (await LedgerRowsAsync(s, login.user_id, "PLAY_FREE_ROLL"), await LedgerRowsAsync(s, login.user_id, "PLAY_SUPER_CASH")));
        Assert.Equal(["PLAY_FREE_ROLL:45"], await OfferHistoryAsync(s, token, "PLAY_FREE_ROLL"));
    }

    [Fact]
    public async Task APotSwitchedOffHasNoBannerAndIsNeverFull()
    {
        // With no games needed, the lock rule cannot refuse first, so the request reaches the
        // limit of 0 uses and gets ER10429 and not ER10423.
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?> { ["Kobrin:Offers:PotUsesPerDay"] = "0", ["Kobrin:Offers:PotGamesToUnlock"] = "0" });
        var token = (await s.SignInAsync()).access_token!;
        Assert.DoesNotContain((await LobbyAsync(s, token)).top_banner!, b => b.banner_name == "BREAK THE POT");
        (await s.PostAsync("offer-zone/break-the-pot", "", token)).AssertError(400, "error", "ER10429");
        Assert.Equal(100, await GemsAsync(s, token));
    }

    private static OfferDetails PotBanner(LobbyResponseData lobby)
    {
        // The client reads the pot's reward from the first banner.
        Assert.Equal("BREAK THE POT", lobby.top_banner![0].banner_name);
        // Returns the details only after the position check, so each test that reads the pot also
        // checks that its banner comes first.
        return lobby.top_banner[0].details!;
    }

    /// <summary>The player's gem history under one of the offer filters, as "type:amount".</summary>
    private static async Task<string[]> OfferHistoryAsync(ServerFixture s, string token, string referenceType)
    {
        // The filter names the currency GEM, while the ledger table stores GEMS. The page holds at
        // most ten records, enough for the few rewards booked here.
        var filter = Uri.EscapeDataString($$"""[{"currency":"GEM","flow":"CREDIT","reference_type":"{{referenceType}}","status":null}]""");
        var page = (await s.GetAsync("user/transaction/history?page=1&limit=10&filter=" + filter, token)).As<TransactionHistroyResponse>("transactionHistory").data!;
        return page.content!.Select(r => $"{r.wallet!.type}:{r.wallet.amount}").ToArray();
    }

    private static async Task<long> LedgerRowsAsync(ServerFixture s, long userId, string reason)
    {
        // Goes to the database directly, so it counts what was booked regardless of how the
        // history endpoint filters or pages.
        await using var connection = await s.Server.Services.GetRequiredService<Database>().OpenAsync();
        return await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM wallet_ledger WHERE user_id = @userId AND reason = @reason", new { userId, reason });
    }
}
