using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The line through a former fee.</summary>
public sealed class StrikeMark : Node
{
    public StrikeMark() : base("CrossMark") { }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        renderer.DrawLine(new Vector2(r.X, r.Y + 6), new Vector2(r.Right, r.Y - 6), 3, new Color(200, 30, 30));
    }
}
