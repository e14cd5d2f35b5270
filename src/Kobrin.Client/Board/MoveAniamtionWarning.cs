using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>Flashes a glow around the move counter when moves run low: green from 10 left, red below 5.</summary>
public sealed class MoveAniamtionWarning : Node
{
    public const string Red = "RedWarning";
    public const string Green = "GreenWarning";
    public const double FlashLength = 0.6;

    private readonly ApplicationHandler app;
    private readonly Animator clips;

    public MoveAniamtionWarning(ApplicationHandler app) : base("MoveAniamtionWarning")
    {
        this.app = app;
        FillParent = true;
        Anchor = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
        Color = Color.Transparent;
        clips = new Animator(this)
            .AddClip(Flash(Red, new Color(255, 40, 20)))
            .AddClip(Flash(Green, new Color(40, 230, 120)));
    }

    /// <summary>The warning animation last played.</summary>
    public string? animator => clips.CurrentClip?.Name;

    private static AnimationClip Flash(string name, Color glow) => new AnimationClip(name, FlashLength)
        .Color(glow.WithAlpha(220), glow.WithAlpha(0), 0, FlashLength, Ease.SineIn)
        .Scale(Vector2.One, new Vector2(1.12f), 0, FlashLength, Ease.SineOut);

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
        if (moves < 5) clips.SetTrigger(Red);
        else if (moves <= 10) clips.SetTrigger(Green);
        app.inGameMessages.MoveLeftWarning(moves is 14 or 11 or 4);
    }

    public override void Draw(IRenderer renderer)
    {
        if (Color.A == 0) return;
        renderer.DrawRectOutline(WorldRect, 4, Color);
    }
}
