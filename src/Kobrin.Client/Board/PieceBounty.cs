using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The enemy's bounty written on its face; the text is built once, when the bounty is set.</summary>
public sealed class PieceBounty : Node
{
    private readonly PlayerPiece piece;
    private string text = "";

    public PieceBounty(PlayerPiece piece) : base("bounty")
    {
        this.piece = piece;
        Anchor = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
        Size = piece.Size;
    }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public override void Draw(IRenderer renderer)
    {
        var body = piece.mainImage;
        // Hidden while a flip narrows the disc, so the number never squeezes.
        if (text.Length == 0 || body.Color.A == 0 || body.Scale.X < 0.7f) return;
        var rect = body.WorldRect;
        var size = rect.Height * (text.Length > 2 ? 0.42f : 0.52f);
        if (size < 4) return;
        var measure = renderer.MeasureText(text, size);
        var at = rect.Center - measure / 2;
        renderer.DrawText(text, at, size, Color.White.WithAlpha(body.Color.A));
    }
}
