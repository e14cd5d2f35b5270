/*
 * Draws a pot in one of four looks chosen by Cracks, which PotBreak sets to its tap count and puts
 * back to zero when a break is refused. Draw reads that value on each call, so setting it is
 * enough to change the picture. Shapes are laid back to front, sized from the world rectangle and
 * faded by the node's alpha.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A clay pot of gems drawn from shapes; each tap cracks it further, and the third breaks it open.</summary>
public sealed class PotIcon : Node
{
    /// <summary>
    /// PotBreak stops counting at this same number, so the open pot appears on the tap that sends
    /// the request. Draw has crack stages for one and two only.
    /// </summary>
    public const int TapsToBreak = 3;

    private static readonly Color Clay = new(196, 98, 45);
    private static readonly Color ClayDark = new(150, 66, 28);
    private static readonly Color Rim = new(226, 132, 70);
    private static readonly Color Crack = new(70, 28, 10);
    private static readonly Color Gem = new(80, 200, 255);
    private static readonly Color GemLight = new(190, 240, 255);

    public PotIcon() : base("PotIcon") { }

    /// <summary>Taps the pot has taken, 0 to <see cref="TapsToBreak"/>.</summary>
    public int Cracks { get; set; }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        var alpha = WorldColor.A / 255f;
        var w = r.Width;
        var belly = new Vector2(r.Center.X, r.Y + r.Height * 0.6f);
        if (Cracks >= TapsToBreak)
        {
            // Broken open: the gems it held spill over the lower half.
            renderer.FillCircle(belly, w * 0.36f, ClayDark.MultiplyAlpha(alpha));
            // Centres run from 0.2 to 0.8 of the width in steps of 0.15, with even gems lower at
            // 0.42 of the height and odd ones at 0.32.
            for (var k = 0; k < 5; k++)
                DrawGem(renderer, new Vector2(r.X + w * (0.2f + 0.15f * k), r.Y + r.Height * (k % 2 == 0 ? 0.42f : 0.32f)), w * 0.09f, alpha);
            renderer.FillRoundedRect(new Rect(r.X + w * 0.14f, belly.Y - w * 0.04f, w * 0.72f, w * 0.34f), w * 0.16f, Clay.MultiplyAlpha(alpha));
            return;
        }
        renderer.FillCircle(belly, w * 0.4f, Clay.MultiplyAlpha(alpha));
        renderer.FillCircle(belly + new Vector2(-w * 0.12f, -w * 0.12f), w * 0.1f, Rim.MultiplyAlpha(alpha * 0.6f));
        renderer.FillRoundedRect(new Rect(r.X + w * 0.3f, r.Y + r.Height * 0.12f, w * 0.4f, r.Height * 0.16f), w * 0.05f, ClayDark.MultiplyAlpha(alpha));
        renderer.FillRoundedRect(new Rect(r.X + w * 0.24f, r.Y + r.Height * 0.06f, w * 0.52f, r.Height * 0.1f), w * 0.05f, Rim.MultiplyAlpha(alpha));
        DrawGem(renderer, new Vector2(r.Center.X, r.Y + r.Height * 0.04f), w * 0.08f, alpha);
        // At width 200 the cracks are 4 thick; below 75 the floor of 1.5 takes over.
        var thickness = Math.Max(1.5f, w * 0.02f);
        if (Cracks >= 1)
        {
            renderer.DrawLine(belly + new Vector2(-w * 0.05f, -w * 0.3f), belly + new Vector2(w * 0.04f, -w * 0.12f), thickness, Crack.MultiplyAlpha(alpha));
            renderer.DrawLine(belly + new Vector2(w * 0.04f, -w * 0.12f), belly + new Vector2(-w * 0.06f, w * 0.02f), thickness, Crack.MultiplyAlpha(alpha));
        }
        // Adds to the first crack: at 2 both blocks run.
        if (Cracks >= 2)
        {
            renderer.DrawLine(belly + new Vector2(w * 0.3f, -w * 0.16f), belly + new Vector2(w * 0.14f, w * 0.02f), thickness, Crack.MultiplyAlpha(alpha));
            renderer.DrawLine(belly + new Vector2(w * 0.14f, w * 0.02f), belly + new Vector2(w * 0.22f, w * 0.2f), thickness, Crack.MultiplyAlpha(alpha));
        }
    }

    private static void DrawGem(IRenderer renderer, Vector2 centre, float radius, float alpha)
    {
        renderer.FillCircle(centre, radius, Gem.MultiplyAlpha(alpha));
        // The highlight reaches at most about 0.82 of the radius from the centre (0.42 offset plus
        // 0.4), so it stays inside the gem.
        renderer.FillCircle(centre - new Vector2(radius * 0.3f, radius * 0.3f), radius * 0.4f, GemLight.MultiplyAlpha(alpha));
    }
}
