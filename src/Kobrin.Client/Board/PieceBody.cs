using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The drawn puck: a shadowed disc with a white rim in the piece's colour, face-down grey until flipped.</summary>
public sealed class PieceBody : Node
{
    private static readonly Color Shadow = new(0, 0, 0, 60);
    private static readonly Color Rim = new(255, 255, 255);
    private static readonly Color Gloss = new(255, 255, 255, 90);
    /// <summary>The neutral side an enemy shows until its flip.</summary>
    public static readonly Color Face = new(176, 182, 190);

    public PieceBody(PlayerPiece piece) : base("mainImage")
    {
        Size = piece.Size;
        Anchor = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
    }

    public static Color ColourOf(string tag) => tag switch
    {
        BoardTags.Red => new Color(229, 57, 53),
        BoardTags.Blue => new Color(30, 136, 229),
        BoardTags.Green => new Color(67, 160, 71),
        BoardTags.Yellow => new Color(251, 192, 45),
        _ => Face,
    };

    public static Color Darker(Color c) => new((byte)(c.R * 0.7f), (byte)(c.G * 0.7f), (byte)(c.B * 0.7f), c.A);

    public override void Draw(IRenderer renderer)
    {
        var fill = Color;
        if (fill.A == 0) return;
        var alpha = fill.A / 255f;
        var rect = WorldRect;
        var c = rect.Center;
        var rx = rect.Width / 2;
        var r = rect.Height / 2;
        if (r <= 0) return;
        renderer.FillCircle(c + new Vector2(0, r * 0.18f), r, Shadow.MultiplyAlpha(alpha));
        // A flip narrows the disc; drawn as a rounded rectangle so it reads as a coin turning.
        if (rx < r * 0.98f)
        {
            renderer.FillRoundedRect(new Rect(c.X - rx, c.Y - r, 2 * rx, 2 * r), rx, Rim.MultiplyAlpha(alpha));
            renderer.FillRoundedRect(new Rect(c.X - rx * 0.8f, c.Y - r * 0.8f, 1.6f * rx, 1.6f * r), rx * 0.8f, fill);
            return;
        }
        renderer.FillCircle(c, r, Rim.MultiplyAlpha(alpha));
        renderer.FillCircle(c, r * 0.82f, Darker(fill));
        renderer.FillCircle(c - new Vector2(0, r * 0.06f), r * 0.7f, fill);
        // A soft highlight near the top makes the disc read as a raised puck.
        renderer.FillCircle(c - new Vector2(r * 0.22f, r * 0.3f), r * 0.22f, Gloss.MultiplyAlpha(alpha));
    }
}
