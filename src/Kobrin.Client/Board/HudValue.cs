/*
 * Paints one captioned number on a rounded panel, with each size and offset a fraction of the
 * node's height so the cell scales with its layout. SetValue keeps the number and its text in
 * step, and Draw only measures and paints that stored text.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>A HUD cell: a small caption over a big number. The number's text is rebuilt only when it changes.</summary>
public sealed class HudValue : Node
{
    private static readonly Color Panel = new(255, 255, 255, 38);
    private static readonly Color Caption = new(200, 210, 255);

    private readonly string caption;
    private string text = "0";

    public HudValue(string name, string caption) : base(name)
    {
        this.caption = caption;
    }

    public int Value { get; private set; }
    public Color ValueColour { get; set; } = Color.White;
    public string Text => text;

    public void SetValue(int value)
    {
        // The text starts as "0" to match the default Value, so a first SetValue(0) can return
        // here with the right text already showing.
        if (value == Value && text.Length > 0) return;
        Value = value;
        text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        renderer.FillRoundedRect(rect, rect.Height * 0.25f, Panel);
        var captionSize = rect.Height * 0.24f;
        var c = renderer.MeasureText(caption, captionSize);
        renderer.DrawText(caption, new Vector2(rect.Center.X - c.X / 2, rect.Y + rect.Height * 0.1f), captionSize, Caption);
        // By nominal size the caption fills 10% to 34% of the height and the number 40% to 90%, so
        // raising either fraction can make them overlap.
        var valueSize = rect.Height * 0.5f;
        var v = renderer.MeasureText(text, valueSize);
        renderer.DrawText(text, new Vector2(rect.Center.X - v.X / 2, rect.Y + rect.Height * 0.4f), valueSize, ValueColour);
    }
}
