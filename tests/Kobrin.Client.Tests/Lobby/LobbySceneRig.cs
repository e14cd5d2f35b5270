using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Client.Tests.ServerLink;
using Kobrin.Engine.Headless;
using Kobrin.Protocol;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

/// <summary>
/// The lobby scene of a whole app on a headless host with a fake clock, fed lobby responses by hand. Requests go
/// to a loopback port where nothing listens, so what the lobby asks for stays in the REST queue to be read.
/// </summary>
public sealed class LobbySceneRig : IDisposable
{
    public LobbySceneRig()
    {
        Data = new GameData { TimeSource = Host.Time, playersData = new playersData { totalGems = 100, totalGamePlayed = 1 } };
        App = KobrinClient.Create(Host, new KobrinAppOptions
        {
            Server = new ServerSettings
            {
                RestBaseUrl = "http://127.0.0.1:9/backbone/api/v1/",
                SocketUrl = "ws://127.0.0.1:9/game/ws",
                ApiKey = "QUJDREVGR0hJSktM",
            },
            Data = Data,
            Device = LinkRig.TestDevice,
        });
        Host.LoadScene(SceneNames.Lobby);
    }

    public HeadlessHost Host { get; } = new();
    public GameData Data { get; }
    public KobrinApp App { get; }
    public LobbyScene Scene => (LobbyScene)Host.Scenes.Active!;
    public TemplateContentData Cards => Scene.contentData;

    public void Deliver(LobbyResponse response)
    {
        App.Socket.InvokeMessageCallback(Constants.SERVER_Resp_Lobby, response);
        Host.Frame();
    }

    public static LobbyResponse Response(List<Tournament> live, List<Tournament>? locked = null, List<Banner>? banners = null) => new()
    {
        type = "ludoLobby",
        data = new LobbyResponseData
        {
            live_tournaments = live,
            locked_tournaments = locked ?? [],
            upcoming_tournaments = [],
            top_banner = banners ?? [],
            daily_reward_details = new DailyRewardData { isCollected = true },
        },
    };

    /// <summary>How many requests for the lobby wait in the REST queue.</summary>
    public int LobbyRequests => App.RestApi.messageQueue.Count(m => m.type == "ludo/lobby");

    public void Dispose()
    {
        App.Dispose();
    }
}
