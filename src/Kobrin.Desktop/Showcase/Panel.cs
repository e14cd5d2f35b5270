/*
 * Fills the node's world rectangle with its world colour, using the rounded call only for a radius
 * above zero; the radius is passed on without scaling.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>A filled, optionally rounded rectangle that holds other nodes.</summary>
public sealed class Panel : Node
{
    private readonly float radius;

    public Panel(Vector2 size, Color color, float radius)
    {
        Size = size;
        Color = color;
        this.radius = radius;
    }

    public override void Draw(IRenderer renderer)
    {
        if (radius > 0) renderer.FillRoundedRect(WorldRect, radius, WorldColor);
        else renderer.FillRect(WorldRect, WorldColor);
    }
}
