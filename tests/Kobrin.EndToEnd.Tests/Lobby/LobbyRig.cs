using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Kobrin.Client;
using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.GameHistory;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Hosting;
using Kobrin.Testing;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.EndToEnd.Tests.Lobby;

/// <summary>
/// The real server on a loopback port with a fresh SQLite file, and the whole app on a headless host signed in
/// to it and showing the lobby. Server and app share one fake clock, set to a fixed day and hour so that the
/// catalogue's time-of-day windows are the same on every run; waits for replies pump frames without moving it.
/// </summary>
public sealed class LobbyRig : IAsyncDisposable
{
    public const string Mobile = "9876501234";

    private readonly HttpClient http;

    private LobbyRig(RunningServer server, FakeTimeProvider clock)
    {
        Server = server;
        http = new HttpClient { BaseAddress = new Uri(server.BaseUrl.ToString()) };
        Host = new HeadlessHost(clock);
        var pending = Requests = new PendingRequests();
        Host.HoldClock = () => pending.Busy(Host);
        Data = new GameData { TimeSource = Host.Time };
        App = KobrinClient.Create(Host, new KobrinAppOptions
        {
            Server = new ServerSettings
            {
                RestBaseUrl = server.BaseUrl.ToString(),
                SocketUrl = server.SocketUrl.ToString(),
                ApiKey = server.ApiKey,
                // Pings run on real time, and the server answers them only between the messages it handles: a commit
                // slowed by a loaded machine must not end the socket.
                SocketPingIntervalSeconds = 1,
                SocketPingTimeoutSeconds = 10,
            },
            Data = Data,
            Http = new HttpClient(pending),
            DownloadDir = Downloads,
        });
        App.Tracking.EventSent += (name, _) => { lock (Events) Events.Add(name); };
    }

    public IEnumerable<string> Sent => Requests.Sent;

    private int tournamentsMade;

    /// <summary>Analytics events the app sent, in order.</summary>
    public List<string> Events { get; } = [];

    private List<string> EventsSoFar
    {
        get
        {
            lock (Events) return [.. Events];
        }
    }

    public RunningServer Server { get; }
    public PendingRequests Requests { get; }

    /// <summary>The player's download folder, gone with the rig.</summary>
    public string Downloads { get; } = Path.Combine(Path.GetTempPath(), "kobrin-downloads-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host { get; }
    public GameData Data { get; }
    public KobrinApp App { get; }
    public string Token { get; private set; } = "";

    public LobbyScene Lobby => Host.Scenes.Active as LobbyScene ?? throw new InvalidOperationException("the lobby is not on screen");
    public TemplateContentData Cards => Lobby.contentData;

    /// <summary>Starts a server (with optional settings under "Kobrin:"), signs a player in over HTTP and opens the app into the lobby.</summary>
    public static async Task<LobbyRig> StartAsync(IDictionary<string, string?>? settings = null, bool collectDailyReward = true,
        Func<LobbyRig, Task>? beforeStart = null, bool tutorialSeen = true)
    {
        var clock = new FakeTimeProvider(HeadlessHost.DefaultStart);
        var options = new KobrinServerOptions { DataDir = Path.Combine(Path.GetTempPath(), "kobrin-lobby-" + Guid.NewGuid().ToString("N")), Clock = clock };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            options.Settings[key] = value;
        await TestDatabase.ConfigureAsync(options.Settings, options.DataDir);
        var rig = new LobbyRig(await KobrinServer.StartAsync(options), clock);
        await rig.SignInAsync();
        if (collectDailyReward) await rig.PostAsync("offer-zone/daily-reward", "");
        // A new player's first lobby opens how-to-play by itself; most tests play someone who has seen it.
        if (tutorialSeen) rig.Data.Prefs.SetInt(StoreKeys.Tutorial, 1);
        if (beforeStart is not null)
        {
            await beforeStart(rig);
            rig.App.Start();
            return rig;
        }
        rig.App.Start();
        // The splash runs its own timed steps, so start-up moves the clock as it waits.
        rig.Pump(() => rig.Host.Scenes.Active is LobbyScene scene && scene.contentData.Cards.Any() && rig.Data.playersData is not null,
            frameTime: 1 / 60d);
        return rig;
    }

    private async Task SignInAsync() => Token = await PlayerHand.SignInAsync(http, Server, App, Mobile);

    /// <summary>A POST as the player, outside the app (the test's own hand on the server).</summary>
    public Task<JsonElement> PostAsync(string path, string body) => PlayerHand.PostAsync(http, Server, App, Token, path, body);

    /// <summary>
    /// The operator opens a tournament of that template, live from about a minute ago for an hour; its id. Each
    /// starts a second before the one made before it, as two of a template may not start at the same time.
    /// </summary>
    public async Task<int> CreateTournamentAsync(int templateId)
    {
        var now = Host.Time.GetUtcNow().ToUnixTimeMilliseconds();
        var starts = now - 60_000 - 1_000 * Interlocked.Increment(ref tournamentsMade);
        var body = $$"""{"template_id":{{templateId}},"starts_at":{{starts}},"ends_at":{{now + 3_600_000}},"result_out_at":{{now + 3_600_000}}}""";
        return (await PlayerHand.AdminAsync(http, Server, HttpMethod.Post, "tournaments", body)).GetProperty("tournament_id").GetInt32();
    }

    /// <summary>The operator ends the tournament and concludes it now.</summary>
    public Task ConcludeAsync(int tournamentId) => PlayerHand.AdminAsync(http, Server, HttpMethod.Post, $"tournaments/{tournamentId}/conclude");

    /// <summary>The player's gems as the server's profile has them now, read outside the app.</summary>
    public async Task<long> GemsAsync() =>
        (await PlayerHand.GetAsync(http, Server, App, Token, "user/profile")).GetProperty("data").GetProperty("gems").GetInt64();

    /// <summary>Page 1 of the player's history as the server answers it now, read outside the app.</summary>
    public async Task<GameHistroyResponseData> HistoryAsync() =>
        (await PlayerHand.GetAsync(http, Server, App, Token, "user/game/history?page_id=1&page_size=20")).GetProperty("data").Deserialize<GameHistroyResponseData>(WireJson.Options)!;

    /// <summary>The lobby as the server answers it now, read outside the app.</summary>
    public Task<LobbyResponse> GetLobbyAsync() => GetAsync<LobbyResponse>("ludo/lobby");

    /// <summary>A GET as the player, outside the app, read as that reply.</summary>
    public async Task<T> GetAsync<T>(string path)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("Device-ID", App.RestApi.deviceID);
        request.Headers.Add("client_id", "10");
        request.Headers.TryAddWithoutValidation("Authorization", Token);
        using var response = await http.SendAsync(request);
        return JsonSerializer.Deserialize<T>(await response.Content.ReadAsStringAsync(), WireJson.Options)!;
    }

    /// <summary>Plays one game of the tournament to its end over a socket of its own: set-up, then the score.</summary>
    public Task PlayGameAsync(int tournamentId, int templateId) => StartGameAsync(tournamentId, templateId, finish: true);

    /// <summary>Starts a game of the tournament over a socket of its own and, unless told to finish it, leaves it running.</summary>
    public async Task StartGameAsync(int tournamentId, int templateId, bool finish = false)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri(Server.SocketUrl.ToString()), CancellationToken.None);
        await ReceiveAsync(socket);
        await SendAsync(socket, new InitGameRequest
        {
            tournament_id = tournamentId, tournament_template_id = templateId, access_token = Token, session_id = "", app_version = "1.0",
        });
        var init = await ReceiveAsync(socket);
        Assert.True(init.GetProperty("type").GetString() == "initGameResponse", init.ToString());
        var session = init.GetProperty("data").GetProperty("game").GetProperty("session_id").GetString();
        if (!finish)
        {
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            return;
        }
        await SendAsync(socket, new SubmitGameScoreRequest { score = 0, tournament_id = tournamentId, access_token = Token, session_id = session });
        while ((await ReceiveAsync(socket)).GetProperty("type").GetString() != "gameResult") { }
        await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
    }

    private static Task SendAsync(ClientWebSocket socket, object request) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(request, request.GetType(), WireJson.Options) + "\n"),
            WebSocketMessageType.Text, true, CancellationToken.None);

    private static async Task<JsonElement> ReceiveAsync(ClientWebSocket socket)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var buffer = new byte[1 << 20];
        var length = 0;
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            length += result.Count;
            if (result.EndOfMessage) return JsonDocument.Parse(buffer.AsMemory(0, length)).RootElement.Clone();
        }
    }

    /// <summary>Runs frames without moving the clock until real work elsewhere (a reply, a scene build) makes the condition true.</summary>
    public void Pump(Func<bool> condition, double realSeconds = 10, double frameTime = 0) =>
        Host.PumpUntil(condition, realSeconds, frameTime, () =>
            $"scene {Host.Scenes.Active?.Name}, lobby reply {App.Network.lobbyResponse is not null}, profile {Data.playersData is not null}, socket {App.Socket.IsConnectionAlive()}, cover {App.SceneHandler.CheckTransitionScreen()}, popups {string.Join(",", App.Popups?.stackPopupos?.Select(p => p.Name) ?? [])}, events {string.Join(",", EventsSoFar.TakeLast(10))}");

    /// <summary>Fetches the profile and the lobby as the home tab does and waits until both replies are in.</summary>
    public LobbyResponse RefreshLobby()
    {
        var profile = Data.playersData;
        App.RestApi.GetUserDetails();
        Pump(() => !ReferenceEquals(Data.playersData, profile));
        var before = App.Network.lobbyResponse;
        App.RestApi.GetLobbyTournaments();
        Pump(() => !ReferenceEquals(App.Network.lobbyResponse, before));
        return App.Network.lobbyResponse!;
    }

    public TemplateDataScript Card(string headerPart) =>
        Cards.Cards.First(c => c.txtHeader.Text.Contains(headerPart, StringComparison.Ordinal));

    public T? Popup<T>() where T : class => App.Popups?.getCurrentPopup() as T;

    public async ValueTask DisposeAsync()
    {
        App.Dispose();
        App.Http.Dispose();
        http.Dispose();
        await Server.DisposeAsync();
        await TestDatabase.DropAsync(Server.DataDir);
        try { Directory.Delete(Server.DataDir, recursive: true); } catch (IOException) { }
        try { Directory.Delete(Downloads, recursive: true); } catch (IOException) { }
    }
}
