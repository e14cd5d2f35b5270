/*
 * Checks the wallet popup as a new and as a verified player sees it, and the parsing of the
 * numbers behind it. The screen tests start a LobbyRig, often with payout settings of their own,
 * change the player on the server, refresh the lobby and then open the wallet, since the app shows
 * what that refresh brought in. The withdraw button is followed through its checks in turn:
 * documents, minimum, then payment partner. CommaCulture switches the decimal separator for the
 * tests that depend on it and is undone on disposal.
 */
using System.Globalization;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes.Popups;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.Lobby;
using Kobrin.Testing;

namespace Kobrin.EndToEnd.Tests.Wallet;

/// <summary>Amounts and the payout wait are read and written the same whatever the culture the app runs in.</summary>
[Collection(CommaCultureCollection.Name)]
public sealed class WalletTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_new_player_sees_the_first_time_minimum_pending_documents_and_the_numbered_notices(bool commaCulture)
    {
        // Set before the rig starts, so that the settings, the server's replies and the texts on
        // screen are all handled under the chosen culture.
        using var culture = CommaCulture.Use(commaCulture);
        // The two minimums differ so that the text shows which one was applied: 12.5 for a player
        // without a withdrawal, not 150. The fractions would be misread or printed with a comma if
        // any step used the current culture.
        await using var rig = await LobbyRig.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Payout:FirstMinWithdrawal"] = "12.50",
            ["Kobrin:Payout:MinWithdrawal"] = "150",
            ["Kobrin:Payout:WaitTimeoutSeconds"] = "2.5",
            ["Kobrin:Announcements:System:0:Category"] = "PAYMENT",
            ["Kobrin:Announcements:System:0:Messages:0"] = "UPI payouts settle in minutes.",
            ["Kobrin:Announcements:System:0:Messages:1"] = "Bank transfers can take a day.",
        });
        await rig.CreditAsync("WINNING", "70.50");
        rig.RefreshLobby();

        var wallet = rig.OpenFromLobby();

        Assert.Equal("*Min $12.5 can be withdrawn", wallet.txtMinWithdraw.Text);
        Assert.Equal("$70.5", wallet.txtTotalBalance.Text);
        Assert.Equal(70.5m, rig.Data.playersData!.realMoney);
        Assert.Equal(2.5f, rig.Data.waitTimeoutPayout);
        Assert.False(wallet.aadhaarRow.tick.IsOn);
        Assert.True(wallet.panRow.pending.Active);
        Assert.True(wallet.completeKyc.Active);
        Assert.Equal("1. UPI payouts settle in minutes.\n2. Bank transfers can take a day.", wallet.announcementPanel.Text);
        Assert.True(wallet.announcementPanel.announcementArrowButton.Active);
        Assert.Contains("fb_lobby_cashwallet_clk", rig.Events);
        Assert.Contains("fb_cashwallet_page_load", rig.Events);

        // The winnings of 70.50 are above the 12.50 minimum, so the missing documents are what
        // stops this withdrawal.
        rig.Host.Tap(wallet.withDrawBtn);
        Assert.NotNull(rig.Popup<LetsCompleteKYCPopup>());
    }

    /// <summary>The menu's entry checks the backend first: a wallet when it answers, the slow-network notice when it does not.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_menu_entry_opens_the_wallet_only_when_the_backend_answers(bool reachable)
    {
        await using var rig = await LobbyRig.StartAsync();
        rig.App.Popups!.HideAllPopup();
        rig.Data.Connectivity!.SimulateOffline = !reachable;

        CashWallet.OpenFromMenu(rig.App);
        // Waits for either popup, so that a wrong one fails on the assertions below with a clear
        // cause and not by running out of time.
        rig.Pump(() => rig.App.Popups.getCurrentPopup() is WalletData or SlowNetwork);

        Assert.Equal(1, rig.App.Popups.getPopupCount());
        Assert.Equal(reachable, rig.Popup<WalletData>() is not null);
        Assert.Contains("fb_hamburger_cashwallet_cta_clk", rig.Events);
    }

    /// <summary>With both documents verified, the withdraw button weighs the winnings against the minimum, then the partner.</summary>
    [Theory]
    [InlineData("5", false, typeof(InsufficientWinPopup))]
    [InlineData("500", true, typeof(UniversalMessagePopup))]
    [InlineData("500", false, typeof(WithDrawCashPopup))]
    public async Task Withdraw_with_verified_documents(string winnings, bool partnerDown, Type opens)
    {
        // The minimum of 100 lies between the two winnings used. With 5 the button stops at the
        // minimum; with 500 it goes on to the partner's state, which then decides between the
        // message and the withdrawal popup.
        await using var rig = await LobbyRig.StartAsync(new Dictionary<string, string?>
        {
            ["Kobrin:Payout:FirstMinWithdrawal"] = "100",
            ["Kobrin:Payout:PartnerDown"] = partnerDown ? "true" : "false",
            ["Kobrin:Payout:PartnerMessage"] = "Partner down: withdrawals resume at noon.",
        });
        await rig.VerifyKycAsync();
        await rig.CreditAsync("WINNING", winnings);
        rig.RefreshLobby();

        var wallet = rig.OpenFromLobby();
        Assert.Equal("$" + winnings, wallet.txtTotalWinnings.Text);
        Assert.True(wallet.doneKyc.Active);
        // The sandbox number has twelve digits, of which the last four stay readable.
        Assert.Equal("XXXXXXXX2346", wallet.aadhaarRow.idText.Text);
        rig.Host.Tap(wallet.withDrawBtn);

        var top = rig.App.Popups!.getCurrentPopup();
        Assert.IsType(opens, top);
        // The click event is sent once the minimum is met, even if the partner turns out to be
        // down.
        Assert.Equal(opens != typeof(InsufficientWinPopup), rig.Events.Contains("fb_cashwallet_withdraw_cta_clk"));
        if (top is UniversalMessagePopup partner)
        {
            // The configured text is split at the colon, and the part before it, "Partner down",
            // does not belong to the message body.
            Assert.Equal("withdrawals resume at noon.", partner.Message.Text);
            rig.Host.Tap(partner.Buttons[0]);
            Assert.Same(wallet, rig.Popup<WalletData>());
        }
    }
    /// <summary>Cash and the payout wait come as decimal text with a point, whatever the culture; nothing else reads as a number.</summary>
    [Theory]
    [InlineData("70.50", "70.50", "70.5")]
    [InlineData(" 6 ", "6", "6")]
    [InlineData("-3", "-3", null)]
    [InlineData("12,50", null, null)]
    [InlineData("1,234.50", null, null)]
    [InlineData("1e3", null, null)]
    [InlineData("NaN", null, null)]
    [InlineData("", null, null)]
    [InlineData(null, null, null)]
    public void Server_numbers_read_alike_in_every_culture(string? text, string? cash, string? seconds)
    {
        // Both cultures must give the same answer. "12,50" is the telling case: a comma culture
        // would read it as twelve and a half, yet it has to be refused.
        foreach (var comma in new[] { false, true })
        {
            using var culture = CommaCulture.Use(comma);
            Assert.Equal(cash is not null, Money.TryParse(text, out var amount));
            // A refused text must also leave the amount at zero, so a caller that ignores the
            // result does not pick up a partial number.
            Assert.Equal(cash is null ? 0 : decimal.Parse(cash, CultureInfo.InvariantCulture), amount);
            // Seconds follow the same format as cash but refuse negatives: "-3" is a valid amount
            // and not a valid wait.
            Assert.Equal(seconds is not null, CashWallet.TryParseSeconds(text, out var wait));
            if (seconds is not null) Assert.Equal(float.Parse(seconds, CultureInfo.InvariantCulture), wait);
        }
    }
}
