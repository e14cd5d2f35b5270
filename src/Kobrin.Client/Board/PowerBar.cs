/*
 * Draws the power bar in three layers, a translucent track, an inset fill and an outline, reading
 * Value afresh at each Draw.
 */
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The turn's power bar: a rounded track with a fill of <see cref="Value"/> (1 full, 0 empty) in the node's colour.</summary>
public sealed class PowerBar : Node
{
    private static readonly Color Track = new(255, 255, 255, 70);
    private static readonly Color Frame = new(255, 255, 255, 200);

    public PowerBar() : base("dieTrainSlider") { }

    public float Value { get; set; } = 1;

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var radius = rect.Height / 2;
        renderer.FillRoundedRect(rect, radius, Track);
        // The margin is 15% of the height but at least 2: a height of 20 gives 3, a height of 10
        // gives 2.
        var inset = MathF.Max(2, rect.Height * 0.15f);
        var inner = new Rect(rect.X + inset, rect.Y + inset, rect.Width - 2 * inset, rect.Height - 2 * inset);
        var width = inner.Width * Math.Clamp(Value, 0, 1);
        // Slivers are skipped, and a short fill's radius is capped at half its width.
        if (width > 0.5f)
            renderer.FillRoundedRect(new Rect(inner.X, inner.Y, width, inner.Height), MathF.Min(inner.Height / 2, width / 2), WorldColor);
        renderer.DrawRectOutline(rect, 1.5f, Frame);
    }
}
