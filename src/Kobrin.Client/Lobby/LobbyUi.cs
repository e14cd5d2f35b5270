using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The lobby's few widget shapes, built one way everywhere.</summary>
public static class LobbyUi
{
    /// <summary>A one-line text; <paramref name="fit"/> shrinks a text that is wider than its box (see <see cref="FittedLabel"/>).</summary>
    public static Label Text(string name, float size, Color colour, Vector2 at, Vector2 box, string text = "",
        TextAlign align = TextAlign.Left, bool fit = false)
    {
        var label = fit ? new FittedLabel(name) : new Label(name);
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Position = at;
        label.Size = box;
        label.Align = align;
        label.VerticalAlign = TextVerticalAlign.Middle;
        label.Wrap = false;
        return label;
    }

    /// <summary>A rounded, coloured button whose caption the caller adds (fee lines carry inline icons).</summary>
    public static Button PillButton(string name, Vector2 at, Vector2 box, Color fill) => new(name)
    {
        Position = at, Size = box, Color = fill, CornerRadius = box.Y / 2,
    };

    /// <summary>A button with a short word or sign on it.</summary>
    public static Button CaptionButton(string name, Vector2 at, Vector2 box, Color fill, string caption, float size = 24)
    {
        var button = new Button(name, caption) { Position = at, Size = box, Color = fill, CornerRadius = box.Y / 2 };
        button.Label!.FontSize = size;
        button.Label.Color = Color.White;
        return button;
    }

    /// <summary>A round button of that diameter with a sign on it.</summary>
    public static Button RoundButton(string name, Vector2 at, float diameter, string sign) =>
        CaptionButton(name, at, new Vector2(diameter, diameter), LobbyTheme.Pill, sign, diameter * 0.7f);

    /// <summary>An invisible button over an area (the lock overlay, the backdrop of a popup).</summary>
    public static Button ClearButton(string name, Vector2 at, Vector2 box) => new(name)
    {
        Position = at, Size = box, Color = Color.Transparent, PressedTint = Color.White,
    };
}
