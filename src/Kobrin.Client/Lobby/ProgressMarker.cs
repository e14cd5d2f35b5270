using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>One of a tier's three qualifying games: a ring, filled once the game is played.</summary>
public sealed class ProgressMarker : Node
{
    public ProgressMarker() : base("ProgressMarker")
    {
        Size = new Vector2(28, 28);
    }

    public bool Filled { get; set; }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        renderer.FillCircle(r.Center, r.Width / 2, Color.White);
        renderer.FillCircle(r.Center, r.Width / 2 - 3, Filled ? LobbyTheme.MarkerOn : LobbyTheme.LockShade with { A = 255 });
    }
}
