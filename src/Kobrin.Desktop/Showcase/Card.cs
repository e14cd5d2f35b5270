using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>A rounded card lifted off the page by a soft shadow below it.</summary>
public sealed class Card : ImageNode
{
    public Card(string name, float x, float y, float width, float height, Color color) : base(name)
    {
        Position = new(x, y);
        Size = new(width, height);
        Color = color;
        CornerRadius = 22;
    }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        var alpha = WorldColor.A / 255f;
        // Two offset layers make a soft edge without a blur pass.
        renderer.FillRoundedRect(new Rect(r.X - 3, r.Y - 1, r.Width + 6, r.Height + 7), CornerRadius + 3, ShowcaseTheme.Shadow.MultiplyAlpha(alpha * 0.5f));
        renderer.FillRoundedRect(new Rect(r.X - 1, r.Y + 1, r.Width + 2, r.Height + 3), CornerRadius + 1, ShowcaseTheme.Shadow.MultiplyAlpha(alpha));
        base.Draw(renderer);
    }
}
