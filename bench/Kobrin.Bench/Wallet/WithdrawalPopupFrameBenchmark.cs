using BenchmarkDotNet.Attributes;
using Kobrin.Client;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.Protocol.Profile;

namespace Kobrin.Bench.Wallet;

/// <summary>
/// One steady frame of the withdrawal popup over the lobby: a UPI address linked and chosen, an amount typed and
/// the withdraw button enabled. The goal is no managed allocation per frame beyond an empty scene's on the same host.
/// </summary>
public class WithdrawalPopupFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        var data = new GameData
        {
            TimeSource = host.Time,
            activePaymentMode = ["UPI", "BANK_TRANSFER"],
            playersData = new playersData
            {
                totalGems = 120, totalCash = 500, realMoney = 500,
                kyc_status =
                [
                    new KycDetails { type = "PAN", id = "XXXXXX234F", status = "VERIFIED", verified_name = "KOBRIN TEST PLAYER" },
                    new KycDetails { type = "UPI", id = "kobrin.player@okbank", status = "VERIFIED" },
                ],
            },
        };
        // Nothing listens on this port: the requests fail at once and change nothing on screen.
        App = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = new ServerSettings { RestBaseUrl = "http://127.0.0.1:9/backbone/api/v1/", SocketUrl = "ws://127.0.0.1:9/game/ws", ApiKey = "QUJDREVGR0hJSktM" },
            Data = data,
        });
        host.LoadScene(SceneNames.Lobby);
        App.Network.StopNetworkConnectionRestAPI();
        host.RunSeconds(2);
        App.Popups!.HideAllPopup();
        var popup = App.Popups.InstantiateWithDrawCashPopup() ?? throw new InvalidOperationException("the withdrawal popup did not open");
        popup.amountField.Focus();
        host.TypeText("100");
        host.RunSeconds(10);
        if (App.Popups.getCurrentPopup() != popup || !popup.withdrawButton.Interactable || !popup.upiToggle.IsOn)
            throw new InvalidOperationException("benchmark withdrawal popup did not lay out as designed");
    }
}
