using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The HUD's move counter and score; the counter turns orange when few moves remain.</summary>
public sealed class UIController : Node
{
    public static readonly Color Normal = Color.White;
    public static readonly Color Orange = new(0xFF, 0x6C, 0x1A);
    public const int FewMoves = 9;

    private readonly ApplicationHandler app;

    public UIController(ApplicationHandler app) : base("UIController")
    {
        this.app = app;
        FillParent = true;
        moveText = Add(new HudValue("moveText", "MOVES"));
        scoreText = Add(new HudValue("scoreText", "SCORE"));
    }

    public readonly HudValue moveText;
    public readonly HudValue scoreText;

    public void Activate()
    {
        app.diceTrain.OnDecreseMove += OnDecreased;
        app.timer.OnDecreseMove += OnDecreased;
        app.gameManager.OnHudScoreUpdate += ShowMoves;
        app.gameManager.OnScoreUpdate += OnScoreUpdate;
        ShowMoves();
        ShowScore();
    }

    protected override void OnDestroy()
    {
        app.diceTrain.OnDecreseMove -= OnDecreased;
        app.timer.OnDecreseMove -= OnDecreased;
        app.gameManager.OnHudScoreUpdate -= ShowMoves;
        app.gameManager.OnScoreUpdate -= OnScoreUpdate;
    }

    public void OnDecreased()
    {
        var data = app.Data;
        if (data.Totalmoves <= 0) return;
        data.Totalmoves--;
        ShowMoves();
        if (data.Totalmoves == 0 && app.gameManager.gameState == GameState.Started)
            app.gameManager.UpdateGameState(GameState.Ended);
    }

    private void ShowMoves()
    {
        var moves = app.Data.Totalmoves;
        moveText.SetValue(moves);
        moveText.ValueColour = moves <= FewMoves ? Orange : Normal;
    }

    /// <summary>The shown score catches up with the game score as the animations land, never passing it.</summary>
    private void OnScoreUpdate(int points, bool fromFlight)
    {
        var data = app.Data;
        data.TotalScore = fromFlight ? data.TotalScoreServer : Math.Min(data.TotalScore + points, data.TotalScoreServer);
        ShowScore();
    }

    private void ShowScore() => scoreText.SetValue(app.Data.TotalScore);

    public override void Update(double dt)
    {
        // A tap or a skip sets the shown score straight; keep the text in step without re-formatting every frame.
        if (scoreText.Value != app.Data.TotalScore) ShowScore();
    }
}
