using Kobrin.Client;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;

namespace Kobrin.Bench;

/// <summary>The whole app on a benchmark's host, with a player who has gems and cash.</summary>
public static class BenchApp
{
    public static KobrinApp Create(HeadlessHost host) =>
        Create(host, new GameData { TimeSource = host.Time, playersData = new playersData { totalGems = 120, totalCash = 35.5m } });

    /// <summary>The app over a session record the benchmark has filled.</summary>
    public static KobrinApp Create(HeadlessHost host, GameData data) =>
        // Nothing listens on this port: the screens' own requests fail at once and change nothing on screen.
        KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = new ServerSettings { RestBaseUrl = "http://127.0.0.1:9/backbone/api/v1/", SocketUrl = "ws://127.0.0.1:9/game/ws", ApiKey = "QUJDREVGR0hJSktM" },
            Data = data,
        });
}
