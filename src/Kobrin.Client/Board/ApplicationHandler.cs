using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// The game scene: the board with its pucks, the dice train, the power bar and the HUD. When it opens it starts
/// the turn timer, the board, the enemy spawner, the game controller and the dice train, in that order.
/// </summary>
public sealed class ApplicationHandler : Scene
{
    public const string SceneName = SceneNames.Game;
    public const int DiceItems = 9;

    private static readonly Color BackgroundTop = new(24, 30, 84);
    private static readonly Color BackgroundBottom = new(70, 46, 140);

    public ApplicationHandler(GameData data, IGameLink link, BoardLayout? layout = null) : base(SceneName)
    {
        Data = data;
        Link = link;
        networkManager = link;
        Layout = layout ?? BoardLayout.Default;
        FillParent = true;

        boardPointManager = Add(new BoardPointManager(this, Layout));
        boardPointManager.Add(new BoardView(Layout)).SiblingIndex = 0;
        gameManager = Add(new GameManager(this));
        enemySpawner = boardPointManager.Add(new EnemySpawner(this));
        boardPointManager.enemyParent = enemySpawner;
        for (var id = 1; id <= 4; id++)
            gameManager.homeGlowGameobject.Add(boardPointManager.Add(new HomeMarker(id, HomeSpot(id))));
        boardPointManager.Add(gameManager.playerPuckParent);

        uiController = Add(new UIController(this));
        moveAniamtionWarning = uiController.moveText.Add(new MoveAniamtionWarning(this));
        diceTrain = Add(new InfiniteScroll(this, DiceItems));
        timer = Add(new Timer(this));
        inGameMessages = Add(new InGameMessages(this));
        flights = Add(new Node("flights"));
        flights.FillParent = true;
    }

    public GameData Data { get; }
    public IGameLink Link { get; }
    public BoardLayout Layout { get; }

    public readonly IGameLink networkManager;
    public readonly EnemySpawner enemySpawner;
    public readonly BoardPointManager boardPointManager;
    public readonly GameManager gameManager;
    public readonly Timer timer;
    public readonly InfiniteScroll diceTrain;
    public readonly UIController uiController;
    public readonly MoveAniamtionWarning moveAniamtionWarning;
    public readonly InGameMessages inGameMessages;
    private readonly Node flights;

    public new Host Host => base.Host ?? throw new InvalidOperationException("the game scene is not on a host");

    /// <summary>The host's sound service, the one the app made.</summary>
    public SoundManager Sound => SoundManager.Instance(Host);

    public override void OnLoad()
    {
        Size = Host.Screen.AsVector;
        // The scene flow computes the factor at start; a scene opened without it still lays out.
        if (Data.CurrentAspectRatio <= 0) Data.CalculateAspectRatio(Host.Screen.Width, Host.Screen.Height);
        if (Data.CurrentAspectRatio <= 0) Data.CurrentAspectRatio = 1;
        LayOut(Host.Screen);
        Host.Paused += OnHostPaused;
        Host.Resumed += OnHostResumed;
        gameManager.OnFlyingScore += StartFlight;

        timer.Init();
        // Listeners of a move in the order they must hear it: the warning reads the count before the counter takes it off.
        moveAniamtionWarning.Activate();
        uiController.Activate();
        timer.Activate();
        diceTrain.Activate();

        boardPointManager.Init(timer);
        enemySpawner.Init(boardPointManager);
        gameManager.Init(boardPointManager);
        diceTrain.Init();
        foreach (var marker in gameManager.homeGlowGameobject)
            new ScreenRatioManager { isScaleChange = true }.Attach(Host, marker, () => Data.CurrentAspectRatio);
        Host.Routines.Start("OpeningBanner", OpeningBanner(), this);
    }

    public override void OnUnload()
    {
        Host.Paused -= OnHostPaused;
        Host.Resumed -= OnHostResumed;
        gameManager.OnFlyingScore -= StartFlight;
    }

    /// <summary>
    /// The game is laid out again from the server's data inside the open scene (after a reconnection): pucks and
    /// enemies are placed anew, without their entry animations, and play resumes.
    /// </summary>
    public void LayOutAgain()
    {
        gameManager.ResetData();
        gameManager.SpawnPlayerPucks(true);
        enemySpawner.OnEnemyspawn(0, true);
        gameManager.UpdateGameState(GameState.Started);
        inGameMessages.SkipLeftWarning(true);
    }

    private IEnumerator<Wait> OpeningBanner()
    {
        // The enemies appear after a second; the banner follows once they have landed.
        yield return Wait.Seconds(1.4);
        yield return Wait.For(inGameMessages.StartGameAnimation());
    }

    private void OnHostPaused() => gameManager.OnApplicationPause(true);
    private void OnHostResumed() => gameManager.OnApplicationPause(false);

    private void StartFlight(PlayerPiece from, int points, bool knockOut)
    {
        var flight = flights.Add(new ScoreFlight(points, uiController.scoreText.Size.Y * 0.45f));
        var target = uiController.scoreText.WorldRect.Center;
        flight.Fly(Host, from.WorldRect.Center, target, () =>
        {
            if (knockOut) Data.isKOScoreAnimationFinished = true;
            gameManager.UpdateScore(points, true);
        });
    }

    private static Vector2 HomeSpot(int puckId) =>
        new(6.9f + 0.4f * (puckId - 1), puckId % 2 == 0 ? 8.25f : 8.55f);

    private void LayOut(ScreenSize screen)
    {
        var w = screen.Width;
        var h = screen.Height;
        var margin = w * 0.03f;

        var hudHeight = MathF.Min(h * 0.07f, w * 0.16f);
        var item = MathF.Min(w * 0.115f, h * 0.06f);
        var stripHeight = item * 1.35f;
        var barHeight = MathF.Max(10, h * 0.018f);
        var side = MathF.Min(w - 2 * margin, h * 0.62f);
        // HUD, strip, bar and board form one block, centred on the screen.
        var block = hudHeight + h * 0.03f + stripHeight + h * 0.012f + barHeight + h * 0.035f + side;
        var hudTop = MathF.Max(h * 0.02f, (h - block) * 0.3f);
        uiController.moveText.Position = new Vector2(margin, hudTop);
        uiController.moveText.Size = new Vector2(w * 0.3f, hudHeight);
        uiController.scoreText.Position = new Vector2(w - margin - w * 0.3f, hudTop);
        uiController.scoreText.Size = new Vector2(w * 0.3f, hudHeight);
        moveAniamtionWarning.FillParent = true;

        var stripTop = hudTop + hudHeight + h * 0.03f;
        diceTrain.Position = new Vector2(margin, stripTop);
        diceTrain.Size = new Vector2(w - 2 * margin, stripHeight);
        diceTrain.LayoutItems(item);

        var barTop = stripTop + stripHeight + h * 0.012f;
        timer.Position = new Vector2(margin, barTop);
        timer.Size = new Vector2(w - 2 * margin, barHeight);
        inGameMessages.skipAnimator.Position = new Vector2(w / 2 - w * 0.2f, barTop + barHeight + h * 0.008f);
        inGameMessages.skipAnimator.Size = new Vector2(w * 0.4f, MathF.Max(6, h * 0.008f));

        var top = barTop + barHeight + h * 0.035f;
        var factor = Data.CurrentAspectRatio;
        var cells = Layout.Size * factor;
        boardPointManager.Position = new Vector2((w - side) / 2, top);
        boardPointManager.Size = new Vector2(cells, cells);
        boardPointManager.Scale = new Vector2(side / cells);

        inGameMessages.moveTextWarning.Position = new Vector2(0, top - h / 2 + side * 0.3f);
        inGameMessages.skipTextWarning.Position = new Vector2(0, top - h / 2 + side * 0.38f);
        inGameMessages.banner.Position = new Vector2(0, top - h / 2 + side / 2);
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        const int bands = 32;
        var band = rect.Height / bands;
        for (var i = 0; i < bands; i++)
            renderer.FillRect(new Rect(rect.X, rect.Y + i * band, rect.Width, band + 1), Color.Lerp(BackgroundTop, BackgroundBottom, i / (bands - 1f)));
    }
}
