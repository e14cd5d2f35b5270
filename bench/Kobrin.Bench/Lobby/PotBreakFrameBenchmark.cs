using BenchmarkDotNet.Attributes;
using Kobrin.Client;
using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Bench.Lobby;

/// <summary>
/// One steady frame of the pot popup over the lobby, with the offer row's pot and picture stickers, cracked once
/// and waiting for the next tap. The goal is no managed allocation per frame beyond an empty scene's.
/// </summary>
public class PotBreakFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        var data = new GameData { TimeSource = host.Time, playersData = new playersData { totalGems = 120, totalGamePlayed = 1 } };
        // Nothing listens on this port: the lobby's own requests fail at once and change nothing on screen.
        App = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = new ServerSettings { RestBaseUrl = "http://127.0.0.1:9/backbone/api/v1/", SocketUrl = "ws://127.0.0.1:9/game/ws", ApiKey = "QUJDREVGR0hJSktM" },
            Data = data,
        });
        var scene = (LobbyScene)host.LoadScene(SceneNames.Lobby);
        scene.Manager.OnDataResponse(new LobbyResponse
        {
            type = "ludoLobby",
            data = new LobbyResponseData
            {
                live_tournaments = [],
                locked_tournaments = [],
                upcoming_tournaments = [],
                top_banner = [new Banner { banner_name = "BREAK THE POT", details = new OfferDetails { lock_status = "UNLOCKED", max_limit = 3, limit_used = 1, reward_amount = 10 } }],
                daily_reward_details = new DailyRewardData { isCollected = true },
            },
        });
        App.Network.StopNetworkConnectionRestAPI();
        host.RunSeconds(1);
        host.Tap(scene.offerRow.pot!);
        var pot = App.Popups?.getCurrentPopup() as PotBreak ?? throw new InvalidOperationException("the pot popup did not open");
        host.Tap(pot.potButton);
        host.RunSeconds(10);
        if (pot.TapCount != 1 || pot.IsDestroyed) throw new InvalidOperationException("benchmark pot did not settle as designed");
    }
}
