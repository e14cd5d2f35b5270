/*
 * Draws a vertical gradient over its parent's area, dividing WorldColor's alpha by 255, so 51
 * becomes 0.2.
 */
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>The app's night-to-violet background filling its parent.</summary>
public sealed class GradientBackdrop : Node
{
    public GradientBackdrop() : base("Backdrop") => FillParent = true;

    public override void Draw(IRenderer renderer) => Ui.FillVerticalGradient(renderer, WorldRect, Ui.Night, Ui.Violet, WorldColor.A / 255f);
}
