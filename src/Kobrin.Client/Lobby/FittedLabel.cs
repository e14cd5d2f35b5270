using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// A one-line label for texts the server chooses (titles, amounts): a text wider than its box is set smaller,
/// down to a floor, and what still does not fit is cut at the box rather than drawn over its neighbours.
/// It measures again only when the text or the width changed, so a steady frame only draws.
/// </summary>
public sealed class FittedLabel : Label
{
    private const float Floor = 0.6f;

    private float designSize = float.NaN;
    private string fittedText = "";
    private float fittedWidth = -1;
    private bool overflows;

    public FittedLabel(string name) : base(name)
    {
        Wrap = false;
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var width = rect.Width / MathF.Max(WorldScale.X, 1e-6f);
        if (!ReferenceEquals(fittedText, Text) || width != fittedWidth) Fit(renderer, width);
        if (!overflows)
        {
            base.Draw(renderer);
            return;
        }
        renderer.PushClip(rect);
        base.Draw(renderer);
        renderer.PopClip();
    }

    private void Fit(IRenderer renderer, float width)
    {
        if (float.IsNaN(designSize)) designSize = FontSize;
        fittedText = Text;
        fittedWidth = width;
        FontSize = designSize;
        var natural = Measure(renderer).X;
        if (natural > width && width > 0)
            FontSize = MathF.Max(designSize * Floor, designSize * width / natural);
        overflows = Measure(renderer).X > width + 0.5f;
    }
}
