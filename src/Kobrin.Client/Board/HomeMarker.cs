using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>A red puck resting in the home triangle: shown once that puck has come home.</summary>
public sealed class HomeMarker : Node
{
    private static readonly Color Gold = new(255, 214, 64);

    public HomeMarker(int puckId, Vector2 position) : base("HomeGlow_" + puckId)
    {
        Position = position;
        Size = new Vector2(0.62f);
        Pivot = new Vector2(0.5f, 0.5f);
        Active = false;
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var r = rect.Width / 2;
        renderer.FillCircle(rect.Center, r * 1.15f, Gold);
        renderer.FillCircle(rect.Center, r, Color.White);
        renderer.FillCircle(rect.Center, r * 0.75f, PieceBody.ColourOf(BoardTags.Red));
    }
}
