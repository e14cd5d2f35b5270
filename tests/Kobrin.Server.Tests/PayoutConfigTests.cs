/*
 * Checks that payout limits, payment modes, partner state and announcements set in configuration
 * reach the player's replies. Each test starts its own server from a dictionary of settings, signs
 * a player in and reads the endpoints with that player's token. Replies are compared partly as raw
 * JSON, which shows how a value is written, and partly as deserialized data, which shows what it
 * is worth.
 */
using Kobrin.Protocol.Profile;
using Kobrin.Protocol.Wallet;
using Kobrin.Server.Wallet;
using Kobrin.Testing;

namespace Kobrin.Server.Tests;

[Collection(CommaCultureCollection.Name)]
public sealed class PayoutConfigTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task ConfigCarriesTheSettingsAndTheFirstTimeMinimumForANewPlayer(bool commaCulture)
    {
        // Held from before the server starts until after it stops, so that both parsing "150.5"
        // from the settings and writing 12.5 into the reply happen under the chosen culture.
        using var culture = CommaCulture.Use(commaCulture);
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Payout:MinWithdrawal"] = "150.5",
            ["Kobrin:Payout:FirstMinWithdrawal"] = "12.5",
            ["Kobrin:Payout:MaxWithdrawal"] = "5000",
            ["Kobrin:Payout:WaitTimeoutSeconds"] = "2.5",
            ["Kobrin:Payout:PaymentModes:0"] = "UPI",
        });
        var login = await s.SignInAsync();

        var reply = await s.GetAsync("payout/config", login.access_token);
        // The raw text tells a JSON number from a string: the minimum must be an unquoted 12.5,
        // the timeout a quoted "2.5". Deserialized data could hide that difference.
        Assert.Contains("\"min_first_time_withdrawl_amount\":12.5,", reply.Body);
        Assert.Contains("\"wait_timeout\":\"2.5\"", reply.Body);
        var data = reply.As<PayoutConfigResponse>("payoutConfig").data!;
        // The 30 percent is not among the settings above, so it is the server's default; the count
        // is 0 because this player has withdrawn nothing.
        Assert.Equal((150.5m, 12.5m, 5000m, 30m, 0), (data.min_withdrawl_amount, data.min_first_time_withdrawl_amount, data.max_withdrawl_amount, data.tds_percentage, data.total_payout_count));
        Assert.Equal(["UPI"], data.config!.active_payment_modes!);
        Assert.False(data.config.payment_partner!.status);

        // Ledger amounts are whole paise, so 1250 must appear in the profile as "12.50", with a
        // point even in the comma run.
        await s.Server.Services.GetRequiredService<WalletLedger>().ApplyAsync(new LedgerChange(login.user_id, Currency.Cash, 1250, "PRIZE", "prize-1"));
        var profile = (await s.GetAsync("user/profile", login.access_token)).As<UserProfileResponse>("currentUser").data!;
        Assert.Equal("12.50", profile.earned_cash);
    }

    [Fact]
    public async Task PartnerDownAndAnnouncementsComeFromSettings()
    {
        await using var s = await ServerFixture.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Payout:PartnerDown"] = "true",
            ["Kobrin:Payout:PartnerMessage"] = "Bank holiday: withdrawals resume tomorrow.",
            ["Kobrin:Announcements:System:0:Category"] = "PAYMENT",
            ["Kobrin:Announcements:System:0:Messages:0"] = "First line",
            ["Kobrin:Announcements:System:0:Messages:1"] = "Second line",
            ["Kobrin:Announcements:System:1:Category"] = "OTHER",
            ["Kobrin:Announcements:System:1:Messages:0"] = "Not for the wallet",
        });
        var login = await s.SignInAsync();

        var partner = (await s.GetAsync("payout/config", login.access_token)).As<PayoutConfigResponse>("payoutConfig").data!.config!.payment_partner!;
        Assert.Equal((true, "Bank holiday: withdrawals resume tomorrow."), (partner.status, partner.message));

        var notices = (await s.GetAsync("announcement/notification", login.access_token)).As<AnnouncementResponse>("announcement").data!;
        // One string per notice checks category, line order and notice order together. The OTHER
        // notice is expected too: the endpoint does not filter by category.
        Assert.Equal(["PAYMENT: First line | Second line", "OTHER: Not for the wallet"], notices.system!.Select(n => $"{n.category}: {string.Join(" | ", n.message!)}"));
        Assert.Empty(notices.user!);

        (await s.GetAsync("payout/config")).AssertError(401, "error", "ER00001");
    }
}
