/*
 * Gives the showcase one shared set of colours and two helpers that build a node, add it to the
 * given parent and return it, so callers can adjust it further or attach a click handler.
 */
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>The showcase's palette: a light page, white cards, one strong brand colour and a bright colour per tier.</summary>
public static class ShowcaseTheme
{
    public static readonly Color Page = new(240, 243, 250);
    public static readonly Color Card = new(255, 255, 255);
    public static readonly Color Row = new(245, 247, 252);
    public static readonly Color Brand = new(92, 58, 201);
    public static readonly Color BrandSoft = new(234, 229, 252);
    public static readonly Color OnBrand = new(255, 255, 255);
    public static readonly Color Ink = new(30, 34, 52);
    public static readonly Color Muted = new(112, 119, 143);
    public static readonly Color Money = new(22, 163, 94);
    public static readonly Color Field = new(241, 243, 248);
    public static readonly Color Shadow = new(40, 40, 90, 26);

    /// <summary>Tier card colours, in the order of the tier row.</summary>
    public static readonly Color[] Tiers =
    [
        new(45, 136, 230), new(245, 150, 20), new(26, 170, 100), new(232, 67, 147), new(120, 90, 230),
    ];

    /// <summary>
    /// Width decides the layout: at 0 the label doesn't wrap, while any positive width turns
    /// wrapping on. Without a height the box gets 1.3 times the font size, so size 25 gives 32.5
    /// units; wrapped text of several lines needs its height passed in.
    /// </summary>
    public static Label Text(Node parent, string text, float x, float y, float size, Color color, float width = 0, float height = 0)
    {
        var label = parent.Add(new Label(null, text) { FontSize = size, Color = color, Position = new(x, y) });
        label.Size = new(width, height > 0 ? height : size * 1.3f);
        label.Wrap = width > 0;
        return label;
    }

    public static Button Button(Node parent, string name, string text, float x, float y, float width, float height, Color fill, Color ink)
    {
        // Half the height as radius rounds the short ends fully: a 42-unit button gets 21.
        var button = parent.Add(new Button(name, text) { Position = new(x, y), Size = new(width, height), Color = fill, CornerRadius = height / 2 });
        button.Label!.FontSize = 21;
        button.Label.Color = ink;
        return button;
    }
}
