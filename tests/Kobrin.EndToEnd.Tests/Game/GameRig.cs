using System.Net.Http.Json;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Dapper;
using Kobrin.Client;
using Kobrin.Client.Board;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;
using Kobrin.Server.Hosting;
using Kobrin.Server.Storage;
using Kobrin.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>
/// The real server on a loopback port over a fresh SQLite file and the whole app on a headless host, both on one
/// fake clock, the player signed in. Steps are named for what a player does; waits for the server pump frames.
/// </summary>
public sealed class GameRig : IAsyncDisposable
{
    public const string Mobile = "9876512345";
    public const int TemplateId = 1;

    private readonly KobrinServerOptions options;
    private readonly string clientDir;
    private HttpClient http;

    private GameRig(KobrinServerOptions options, RunningServer server, FakeTimeProvider clock, string clientDir)
    {
        this.options = options;
        this.clientDir = clientDir;
        Server = server;
        Clock = clock;
        http = new HttpClient { BaseAddress = server.BaseUrl };
        Host = new HeadlessHost(clock);
        App = NewApp();
    }

    public RunningServer Server { get; private set; }
    public FakeTimeProvider Clock { get; }
    public HeadlessHost Host { get; private set; }
    public KobrinApp App { get; private set; }
    public GameData Data => App.Data;
    public string Token { get; private set; } = "";
    public int TournamentId { get; private set; }

    public ApplicationHandler Scene => Host.Scenes.Active as ApplicationHandler ?? throw new InvalidOperationException("the game is not on screen");
    public GameManager Controller => Scene.gameManager;
    public ScoreAnimation ScoreDisplay => Scene.FindDeep<ScoreAnimation>()!;

    /// <summary>A server with its settings under "Kobrin:", a live tournament of template 1 (optionally changed), and the app in the lobby.</summary>
    public static async Task<GameRig> StartAsync(string? templateChange = null, IDictionary<string, string?>? settings = null)
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var options = new KobrinServerOptions { DataDir = TempDir("kobrin-game-"), Clock = clock };
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>())
            options.Settings[key] = value;
        await TestDatabase.ConfigureAsync(options.Settings, options.DataDir);
        var rig = new GameRig(options, await KobrinServer.StartAsync(options), clock, TempDir("kobrin-client-"));
        rig.TournamentId = await rig.OpenTournamentAsync(templateChange);
        await rig.SignInAsync();
        // Collected beforehand, so the lobby's daily-reward popup stays out of the way.
        await rig.PostAsync("offer-zone/daily-reward", "");
        rig.OpenApp();
        return rig;
    }

    private static string TempDir(string prefix)
    {
        var dir = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>The app's HTTP stack, which can be told to leave some paths unanswered.</summary>
    public PendingRequests Requests { get; private set; } = null!;

    private KobrinApp NewApp()
    {
        var pending = Requests = new PendingRequests();
        var app = KobrinClient.Create(Host, new KobrinAppOptions
        {
            Server = new ServerSettings
            {
                RestBaseUrl = Server.BaseUrl.ToString(),
                SocketUrl = Server.SocketUrl.ToString(),
                ApiKey = Server.ApiKey,
                // Pings run on real time, and the server answers them only between the messages it handles: a commit
                // slowed by a loaded machine must not end the socket.
                SocketPingIntervalSeconds = 1,
                SocketPingTimeoutSeconds = 10,
            },
            DataDir = clientDir,
            Data = new GameData(),
            Http = new HttpClient(pending),
        });
        Host.HoldClock = () => pending.Busy(Host);
        return app;
    }

    private async Task<int> OpenTournamentAsync(string? templateChange)
    {
        var now = Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await using var connection = await Server.Services.GetRequiredService<Database>().OpenAsync();
        if (templateChange is not null)
            await connection.ExecuteAsync($"UPDATE templates SET {templateChange} WHERE id = @TemplateId", new { TemplateId });
        return await connection.ExecuteScalarAsync<int>(
            "INSERT INTO tournaments (template_id, starts_at, ends_at, result_out_at) VALUES (@TemplateId, @from, @to, @to) RETURNING id",
            new { TemplateId, from = now - 60_000, to = now + 3_600_000 });
    }

    private async Task SignInAsync() => Token = await PlayerHand.SignInAsync(http, Server, App, Mobile);

    private Task<JsonElement> PostAsync(string path, string body) => PlayerHand.PostAsync(http, Server, App, Token, path, body);

    /// <summary>A GET as the player, outside the app; the reply's "data".</summary>
    public async Task<JsonElement> GetAsync(string path) => (await PlayerHand.GetAsync(http, Server, App, Token, path)).GetProperty("data");

    /// <summary>The operator ends the rig's tournament and concludes it now.</summary>
    public Task ConcludeAsync() => PlayerHand.AdminAsync(http, Server, HttpMethod.Post, $"tournaments/{TournamentId}/conclude");

    /// <summary>Starts the app and waits until the player's profile and the lobby reply are in.</summary>
    private void OpenApp()
    {
        // A new player's first lobby opens how-to-play by itself; these games are played by one who has seen it.
        Data.Prefs.SetInt(StoreKeys.Tutorial, 1);
        App.Start();
        Pump(() => Data.playersData is not null, frameTime: 1 / 60d, realSeconds: 20);
        // The lobby reply ends the start-up's connection watch; the game brings its own.
        App.Network.StopSplashToLobbyCheck();
    }

    /// <summary>Every answer of that type the app receives from now on, alongside its own handlers.</summary>
    public List<T> Listen<T>(string type) where T : IServerResponse
    {
        var received = new List<T>();
        App.Socket.RegisterMessageCallback<T>(type, m =>
        {
            lock (received) received.Add((T)m);
        });
        return received;
    }

    /// <summary>Enters the tournament as the lobby does and waits until the opening banner has started play.</summary>
    public void EnterGame()
    {
        Data.tournamentid = TournamentId;
        Data.templateId = TemplateId;
        var started = Listen<StartTimeResponse>(StartTimeResponse.Kind);
        App.Network.ConnectSocket();
        // The server creates the game and deals it; the shared clock stands still until its set-up is in.
        Pump(() => Data.session_id.Length > 0);
        WaitForPlay();
        // And until the server has heard play begin, which the dice train is dealt from.
        Pump(() => started.Count > 0 || !App.Socket.IsConnectionAlive());
    }

    public void WaitForPlay(double realSeconds = 20) =>
        Pump(() => Host.Scenes.Active is ApplicationHandler { gameManager.gameState: GameState.Started } && !App.SceneHandler.CheckTransitionScreen(),
            frameTime: 1 / 60d, realSeconds: realSeconds);

    /// <summary>The leftmost tappable dice of the strip, as the player sees it; none while the strip has none.</summary>
    public DiceItem? NextDice()
    {
        var strip = Scene.diceTrain.WorldRect;
        return Scene.diceTrain.scrollContent.Children.OfType<DiceItem>()
            .Where(d => d.Tappable && d.Face > 0 && strip.Contains(d.WorldRect.Center + new Vector2(-20, 0)))
            .OrderBy(d => d.WorldRect.X)
            .FirstOrDefault();
    }

    /// <summary>
    /// Lets that much game time pass without a tap, as a player who hesitates does. A refill is answered within
    /// milliseconds on a real link, while a die takes almost half a second to scroll by; the clock waits for each
    /// answer, so a loaded machine does not empty the strip that a real one would keep full.
    /// </summary>
    public void Idle(double seconds)
    {
        for (var frames = (int)Math.Ceiling(seconds / HeadlessHost.FrameTime); frames > 0; frames--)
        {
            AwaitAnswers();
            Host.Frame();
        }
    }

    /// <summary>What the game waits for from the server on its socket: a refill, a confirmation, the score's result.</summary>
    private const PendingAnswers SocketAnswers = PendingAnswers.DiceTrain | PendingAnswers.DiceSelection | PendingAnswers.ScoreSubmission;

    /// <summary>
    /// Runs until what the game asked of a live socket is answered, without moving the clock: a slow server must not
    /// run out a turn, send a skip before the last one is confirmed, or have the score sent again.
    /// </summary>
    private void AwaitAnswers() => Pump(() => !App.Network.Awaits(SocketAnswers) || !App.Socket.IsConnectionAlive());

    /// <summary>Runs game frames until the condition holds, the clock standing still while the socket owes an answer.</summary>
    public void PlayUntil(Func<bool> condition, double realSeconds = 10) => Pump(() =>
    {
        AwaitAnswers();
        return condition();
    }, realSeconds, frameTime: 1 / 60d);

    /// <summary>Taps the next dice and runs until its confirmation is in and the move has settled.</summary>
    public void TapAndSettle()
    {
        var dice = NextDice() ?? throw new InvalidOperationException("no dice to tap");
        Host.Tap(dice);
        // The server commits the selection before it confirms it; on a live socket the clock waits for that, so
        // how far the game's own timers have run when the move settles does not depend on the machine's load.
        Pump(() => !App.Network.Awaits(PendingAnswers.DiceSelection) || !App.Socket.IsConnectionAlive());
        PlayUntil(() => !App.Network.Awaits(PendingAnswers.DiceSelection) && Controller.gameState != GameState.Paused);
    }

    /// <summary>Taps the next dice while its answer cannot come, and runs until the move is over.</summary>
    public void TapUnanswered()
    {
        var dice = NextDice() ?? throw new InvalidOperationException("no dice to tap");
        Host.Tap(dice);
        Pump(() => Controller.gameState == GameState.Started || PopupOpen(PopupNames.NetworkLost), frameTime: 1 / 60d);
    }

    /// <summary>The game's socket goes away under the app, as when the server drops it.</summary>
    public void DropSocket() => App.Socket.Disconnect();

    public List<Kobrin.Protocol.Game.DiceData> Unconfirmed => App.Network.UnconfirmedSelections();

    /// <summary>Taps dice until the game ends (the result popup or the loading popup of the submission shows).</summary>
    public void PlayToTheEnd(int maxTaps = 200)
    {
        for (var taps = 0; taps < maxTaps && Controller.gameState != GameState.Ended; taps++)
        {
            PlayUntil(() => Controller.gameState != GameState.Started || NextDice() is not null);
            if (Controller.gameState != GameState.Started) break;
            TapAndSettle();
        }
    }

    public GameEnd WaitForResult(double realSeconds = 20)
    {
        PlayUntil(() => Popup<GameEnd>() is { Score: not null }, realSeconds);
        return Popup<GameEnd>()!;
    }

    public T? Popup<T>() where T : class => App.Popups?.getCurrentPopup() as T;

    public bool PopupOpen(string name) => App.Popups?.checkPopupExistInStack(name) is not null;

    /// <summary>Runs frames until real work elsewhere (a reply, a scene build) makes the condition true; frames move the shared clock by the frame time.</summary>
    public void Pump(Func<bool> condition, double realSeconds = 10, double frameTime = 0) =>
        Host.PumpUntil(condition, realSeconds, frameTime, () =>
            $"scene {Host.Scenes.Active?.Name}, state {(Host.Scenes.Active as ApplicationHandler)?.gameManager.gameState}, top popup {App.Popups?.getCurrentPopup()?.Name}, knock-out {Data.isKnockOut}/{Data.isKOScoreAnimationFinished}, dice request {App.Network.Awaits(PendingAnswers.DiceSelection)}, unconfirmed {Unconfirmed.Count}, moves {Data.Totalmoves}");

    /// <summary>The game as the server stores it.</summary>
    public async Task<(string Status, int Score, int Selections)> ServerGameAsync()
    {
        await using var connection = await Server.Services.GetRequiredService<Database>().OpenAsync();
        var row = await connection.QuerySingleAsync<(string, long, long)>(
            """
            SELECT g.status, g.score, (SELECT COUNT(*) FROM game_selections s WHERE s.game_id = g.id)
                + (SELECT COUNT(*) FROM game_selection_journal s WHERE s.game_id = g.id)
            FROM games g ORDER BY g.id DESC LIMIT 1
            """);
        return (row.Item1, (int)row.Item2, (int)row.Item3);
    }

    /// <summary>The app process ends without warning and starts again on the same data folder.</summary>
    public void RestartApp()
    {
        CloseApp();
        Host = new HeadlessHost(Clock);
        App = NewApp();
        OpenApp();
    }

    /// <summary>Ends the app, and its scene with it, so that nothing of it runs on into the next.</summary>
    private void CloseApp()
    {
        if (Host.Scenes.Active is { } scene)
        {
            scene.OnUnload();
            scene.Destroy();
        }
        App.Dispose();
        App.Http.Dispose();
    }

    public async ValueTask DisposeAsync()
    {
        CloseApp();
        http.Dispose();
        await Server.DisposeAsync();
        await TestDatabase.DropAsync(Server.DataDir);
        foreach (var dir in new[] { Server.DataDir, clientDir })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
