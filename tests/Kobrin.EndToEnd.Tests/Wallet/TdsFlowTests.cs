/*
 * Takes one withdrawal from payout to saved certificate in a single end-to-end test. KYC, a credit
 * of 500 and the payout go straight to the server, and the wallet is then driven by taps. The path
 * runs from the wallet through the TDS details and the certificate list to the quarter's
 * transactions, each popup opened from the one before, so the steps cannot be reordered. The same
 * deduction of 30 is checked in all three popups.
 */
using Kobrin.Client.Wallet;
using Kobrin.EndToEnd.Tests.Lobby;

namespace Kobrin.EndToEnd.Tests.Wallet;

/// <summary>The TDS screens over a real withdrawal's deduction, down to the certificate file in the download folder.</summary>
public sealed class TdsFlowTests
{
    [Fact]
    public async Task A_withdrawals_TDS_shows_in_the_screens_and_its_certificate_lands_in_the_download_folder()
    {
        await using var rig = await LobbyRig.StartAsync();
        await rig.VerifyKycAsync();
        await rig.CreditAsync("WINNING", "500");
        Assert.Equal("beneficiaryUPI", (await rig.PostAsync("payout/beneficiary/upi", """{"vpa":"kobrin.player@okbank"}""")).GetProperty("type").GetString());
        var initiated = await rig.PostAsync("payout/initiate", """{"payment_mode":"UPI","amount":"100"}""");
        var reference = initiated.GetProperty("data").GetProperty("reference_number").GetString();
        // This call carries the reference from the initiate call and asks for 70, which is the 100
        // initiated less the 30 of TDS that the screens show later.
        Assert.Equal("payout", (await rig.PostAsync("payout", $$"""{"payment_mode":"UPI","amount":"70","reference_number":"{{reference}}"}""")).GetProperty("type").GetString());
        // The payout was made outside the app, so the lobby is refreshed before the wallet is
        // opened.
        rig.RefreshLobby();

        var wallet = rig.OpenFromLobby();
        rig.Host.Tap(wallet.tdsDetailsBtn);
        rig.Pump(() => rig.Popup<TDSDetails>() is not null);
        var details = rig.Popup<TDSDetails>()!;
        Assert.Equal("$30.00", details.tdsPaid.Text);
        Assert.True(details.kycDonePanel.Active);

        rig.Host.Tap(details.getCertificateButton);
        rig.Pump(() => rig.Popup<TDSCertificate>() is not null);
        // Every quarter of the year is listed; the withdrawal's is the one with TDS.
        var row = Assert.Single(rig.Popup<TDSCertificate>()!.rows, r => r.Quarter.tds_collected_amount > 0);
        Assert.Equal("TDS : $30", row.txtTDSAmount.Text);

        rig.Host.Tap(row.transactionButton);
        rig.Pump(() => rig.Popup<TDSTransaction>() is not null);
        var transactions = rig.Popup<TDSTransaction>()!;
        var deduction = Assert.Single(transactions.list.Content.Children.OfType<TDSTransactionData>());
        Assert.Equal("$30.00", deduction.txtAmount.Text);

        rig.Host.Tap(transactions.downloadButton);
        rig.Pump(() => transactions.downloadMessagePanel.Active);
        var saved = Assert.Single(Directory.GetFiles(rig.Downloads));
        Assert.Equal(transactions.savedPath.Text, saved);
        Assert.EndsWith(".pdf", saved, StringComparison.Ordinal);
        // The first five bytes identify a PDF; nothing after that header is checked.
        Assert.Equal("%PDF-"u8.ToArray(), File.ReadAllBytes(saved)[..5]);
        Assert.True(transactions.downloadButton.Active);
    }
}
