/*
 * Draws a round tick from circles and a text glyph, choosing the look from IsOn at each draw.
 */
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.Wallet;

/// <summary>A round tick: green with a check mark when on, an empty grey ring when off.</summary>
public sealed class TickMark(string name) : Node(name)
{
    private const string Check = "\u2713";

    public bool IsOn { get; set; }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        // Scales the node's 0 to 255 alpha to 0 to 1, so the tick fades with its parents.
        var alpha = WorldColor.A / 255f;
        var radius = rect.Width / 2;
        renderer.FillCircle(rect.Center, radius, (IsOn ? Ui.Green : Ui.Line).MultiplyAlpha(alpha));
        if (!IsOn)
        {
            // Covers all but the outer 3 units of the grey disc, leaving a ring: a radius of 20
            // gets a white disc of 17.
            renderer.FillCircle(rect.Center, radius - 3, Color.White.MultiplyAlpha(alpha));
            return;
        }
        var size = rect.Height * 0.7f;
        var measured = renderer.MeasureText(Check, size);
        renderer.DrawText(Check, rect.Center - measured / 2, size, Color.White.MultiplyAlpha(alpha));
    }
}
