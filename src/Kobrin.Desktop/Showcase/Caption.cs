/*
 * Draws a fixed string at the node's world position, multiplying its size by the vertical world
 * scale only, so horizontal scaling leaves it unchanged.
 */
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>One line of text at the node's position.</summary>
public sealed class Caption : Node
{
    private readonly string text;
    private readonly float size;

    public Caption(string text, float size, Color color)
    {
        this.text = text;
        this.size = size;
        Color = color;
    }

    public override void Draw(IRenderer renderer) => renderer.DrawText(text, WorldRect.Position, size * WorldScale.Y, WorldColor);
}
