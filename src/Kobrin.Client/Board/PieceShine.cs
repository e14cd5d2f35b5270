using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The glow behind the puck in play, switched on by its highlights.</summary>
public sealed class PieceShine : Node
{
    private static readonly Color Glow = new(255, 236, 140, 150);

    public PieceShine() : base("shineEffect")
    {
        Active = false;
        Anchor = new Vector2(0.5f, 0.5f);
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(2 * PlayerPiece.Radius * 1.45f);
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        renderer.FillCircle(rect.Center, rect.Width / 2, Glow);
    }
}
