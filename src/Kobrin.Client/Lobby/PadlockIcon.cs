/*
 * Paints a gold padlock from shapes scaled to the node's world rectangle, back to front, so the
 * body hides the lower part of the shackle.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A padlock drawn from shapes, so the lock needs no picture.</summary>
public sealed class PadlockIcon : Node
{
    public PadlockIcon() : base("Padlock") { }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        var colour = LobbyTheme.Gold.MultiplyAlpha(WorldColor.A / 255f);
        var shackle = new Vector2(r.Center.X, r.Y + r.Height * 0.38f);
        renderer.FillCircle(shackle, r.Width * 0.36f, colour);
        // Cuts the gold disc down to a ring; it is forced opaque because gold would show through a
        // translucent disc.
        renderer.FillCircle(shackle, r.Width * 0.22f, LobbyTheme.LockShade with { A = 255 });
        renderer.FillRoundedRect(new Rect(r.X, r.Y + r.Height * 0.42f, r.Width, r.Height * 0.58f), 6, colour);
        renderer.FillCircle(new Vector2(r.Center.X, r.Y + r.Height * 0.68f), r.Width * 0.09f, LobbyTheme.Ink);
    }
}
