/*
 * Paints a gift box over the node's rectangle from back to front, so the ribbon and bow cover the
 * box and its lid.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A wrapped gift drawn from shapes.</summary>
public sealed class GiftBoxIcon : Node
{
    public GiftBoxIcon() : base("GiftBox") { }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        // At a height of 110 this is 33: the box starts at 33 and the lid spans 19 to 43, hiding
        // the seam.
        var lid = r.Height * 0.3f;
        renderer.FillRoundedRect(new Rect(r.X + 6, r.Y + lid, r.Width - 12, r.Height - lid), 8, LobbyTheme.BigCashColor);
        renderer.FillRoundedRect(new Rect(r.X, r.Y + lid - 14, r.Width, 24), 6, new Color(231, 76, 60));
        renderer.FillRect(new Rect(r.Center.X - 8, r.Y + lid - 14, 16, r.Height - lid + 14), LobbyTheme.Gold);
        renderer.FillCircle(new Vector2(r.Center.X - 14, r.Y + lid - 22), 12, LobbyTheme.Gold);
        renderer.FillCircle(new Vector2(r.Center.X + 14, r.Y + lid - 22), 12, LobbyTheme.Gold);
    }
}
