using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>The look shared by the start-up, login and message screens, so they read as one app.</summary>
public static class Ui
{
    public static readonly Color Night = new(27, 16, 64);
    public static readonly Color Violet = new(74, 28, 113);
    public static readonly Color Gold = new(255, 200, 61);
    public static readonly Color Green = new(34, 179, 94);
    public static readonly Color Warning = new(229, 72, 77);
    public static readonly Color Ink = new(30, 27, 46);
    public static readonly Color Muted = new(120, 116, 140);
    public static readonly Color Paper = new(247, 245, 252);
    public static readonly Color Line = new(220, 214, 234);
    public static readonly Color Link = new(91, 60, 196);
    public static readonly Color Disabled = new(196, 192, 208);

    /// <summary>Places <paramref name="node"/> by a point of its parent, the same point of itself, an offset and a size.</summary>
    public static T At<T>(this T node, Vector2 anchor, Vector2 offset, Vector2 size) where T : Node
    {
        node.Anchor = anchor;
        node.Pivot = anchor;
        node.Position = offset;
        node.Size = size;
        return node;
    }

    public static Label Text(string name, string text, float size, Color color, TextAlign align = TextAlign.Center) =>
        new(name, text) { FontSize = size, Color = color, Align = align, VerticalAlign = TextVerticalAlign.Middle };

    /// <summary>A pill-shaped call to action; a disabled one turns grey, so it does not read as one to tap.</summary>
    public static Button Primary(string name, string text, Color? color = null)
    {
        var button = new Button(name, text) { Color = color ?? Green, CornerRadius = 36, DisabledColor = Disabled };
        button.Label!.FontSize = 30;
        button.Label.Color = Color.White;
        return button;
    }

    /// <summary>A button that reads as a link: coloured text on the white it sits on (a clear button would hide its text too).</summary>
    public static Button LinkButton(string name, string text, float size = 22)
    {
        var button = new Button(name, text) { Color = Color.White };
        button.Label!.FontSize = size;
        button.Label.Color = Link;
        return button;
    }

    /// <summary>The bar of a resend countdown: it shows the seconds left out of <paramref name="seconds"/> and takes no taps.</summary>
    public static Slider Countdown(string name, float seconds) => new(name)
    {
        Min = 0,
        Max = seconds,
        Interactable = false,
        TrackColor = Line,
        FillColor = Violet,
        HandleColor = Color.Transparent,
    };

    public static void FillVerticalGradient(IRenderer renderer, Rect rect, Color top, Color bottom, float alpha = 1f, int bands = 32)
    {
        var band = rect.Height / bands;
        for (var i = 0; i < bands; i++)
            renderer.FillRect(new Rect(rect.X, rect.Y + i * band, rect.Width, band + 1), Color.Lerp(top, bottom, i / (bands - 1f)).MultiplyAlpha(alpha));
    }
}
