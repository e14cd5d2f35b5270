using BenchmarkDotNet.Attributes;
using Kobrin.Client;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Client.Wallet;
using Kobrin.Protocol.Profile;
using Kobrin.Protocol.Wallet;

namespace Kobrin.Bench.Wallet;

/// <summary>
/// One steady frame of the cash wallet open over the lobby: both documents verified, two payment notices, the
/// certificate panel hidden. The goal is no managed allocation per frame beyond an empty scene's on the same host.
/// </summary>
public class WalletPopupFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        var data = new GameData
        {
            TimeSource = host.Time,
            playersData = new playersData
            {
                totalGems = 120, totalCash = 70.5m, realMoney = 70.5m,
                kyc_status =
                [
                    new KycDetails { type = "AADHAAR", id = "XXXXXXXX2346", status = "VERIFIED" },
                    new KycDetails { type = "PAN", id = "XXXXXX234F", status = "VERIFIED" },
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
        var wallet = App.Popups.InstantiateWalletPopup(100, paymentStatus: false, "")
            ?? throw new InvalidOperationException("the wallet popup did not open");
        wallet.announcementPanel.OnAnnouncementResponse(new AnnouncementResponse
        {
            data = new AnnoucementData { system = [new SystemData { category = "PAYMENT", message = ["UPI payouts settle in minutes.", "Bank transfers can take a day."] }] },
        }, _ => { });
        host.RunSeconds(10);
        if (App.Popups.getCurrentPopup() != wallet || !wallet.doneKyc.Active)
            throw new InvalidOperationException("benchmark wallet did not lay out as designed");
    }
}
