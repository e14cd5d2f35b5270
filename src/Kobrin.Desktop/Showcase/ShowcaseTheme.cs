using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>The colours of the showcase: light page, white cards, one strong brand colour.</summary>
public static class ShowcaseTheme
{
    public static readonly Color Page = new(241, 244, 250);
    public static readonly Color Card = new(255, 255, 255);
    public static readonly Color Brand = new(94, 53, 177);
    public static readonly Color OnBrand = new(255, 255, 255);
    public static readonly Color Ink = new(33, 37, 52);
    public static readonly Color Muted = new(110, 117, 140);
}
