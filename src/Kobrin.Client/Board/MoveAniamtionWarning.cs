using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>Flashes the move counter when moves run low: green from 10 left, red below 5.</summary>
public sealed class MoveAniamtionWarning : Node
{
    public const string Red = "RedWarning";
    public const string Green = "GreenWarning";
    public const double FlashLength = 0.6;

    private static readonly Color RedGlow = new(255, 40, 20);
    private static readonly Color GreenGlow = new(40, 230, 120);

    private readonly ApplicationHandler app;
    private double time = FlashLength;

    public MoveAniamtionWarning(ApplicationHandler app) : base("MoveAniamtionWarning")
    {
        this.app = app;
        FillParent = true;
    }

    /// <summary>The warning animation last played.</summary>
    public string? animator { get; private set; }

    public void Activate()
    {
        app.diceTrain.OnDecreseMove += OnDecreased;
        app.timer.OnDecreseMove += OnDecreased;
    }

    protected override void OnDestroy()
    {
        app.diceTrain.OnDecreseMove -= OnDecreased;
        app.timer.OnDecreseMove -= OnDecreased;
    }

    /// <summary>Runs before the counter takes this move off, so it sees the count as it was.</summary>
    public void OnDecreased()
    {
        var moves = app.Data.Totalmoves;
        if (moves < 5) Play(Red);
        else if (moves <= 10) Play(Green);
        app.inGameMessages.MoveLeftWarning(moves is 14 or 11 or 4);
    }

    private void Play(string warning)
    {
        animator = warning;
        time = 0;
    }

    public override void Update(double dt)
    {
        if (time < FlashLength) time += dt;
    }

    public override void Draw(IRenderer renderer)
    {
        if (time >= FlashLength || animator is null) return;
        var u = (float)(time / FlashLength);
        var glow = (animator == Red ? RedGlow : GreenGlow).WithAlpha((byte)(200 * (1 - u)));
        var rect = WorldRect;
        var grow = 6 * u;
        renderer.DrawRectOutline(new Rect(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow), 4, glow);
    }
}
