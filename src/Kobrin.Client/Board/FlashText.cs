using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// A line of text that pops in, holds and fades: the in-game hints and banners. Each named animation has a real
/// length, evaluated from frame time; the last one to play is kept so callers and tests can see what ran.
/// </summary>
public sealed class FlashText : Node
{
    private static readonly Color Outline = new(0, 0, 0, 150);

    private double time;
    private double length;
    private bool fadeOnly;

    public FlashText(string name, float fontSize, Color colour) : base(name)
    {
        FontSize = fontSize;
        Color = colour;
        Pivot = new Vector2(0.5f, 0.5f);
        Anchor = new Vector2(0.5f, 0.5f);
        Active = false;
    }

    public string Text { get; set; } = "";
    /// <summary>A pill drawn behind the text so it reads over the busy board; transparent for none.</summary>
    public Color Backdrop { get; set; } = Color.Transparent;
    public float FontSize { get; set; }
    public string? LastAnimation { get; private set; }
    public bool IsPlaying => length > 0 && time < length;
    public float Alpha { get; private set; }

    /// <summary>Shows the text and runs the named animation: a pop-in of <paramref name="seconds"/> that fades at the end.</summary>
    public void Play(string animation, double seconds)
    {
        LastAnimation = animation;
        Active = true;
        time = 0;
        length = seconds;
        fadeOnly = false;
    }

    /// <summary>Fades the text out from wherever it is.</summary>
    public void Hide(string animation, double seconds)
    {
        LastAnimation = animation;
        time = 0;
        length = seconds;
        fadeOnly = true;
    }

    public override void Update(double dt)
    {
        if (length <= 0) return;
        time += dt;
        var u = (float)Math.Clamp(time / length, 0, 1);
        if (fadeOnly)
        {
            Alpha = MathF.Min(Alpha, 1 - u);
            Scale = Vector2.One;
        }
        else
        {
            Alpha = u < 0.15f ? u / 0.15f : u > 0.8f ? (1 - u) / 0.2f : 1;
            var pop = u < 0.15f ? 0.6f + 0.5f * (u / 0.15f) : u < 0.25f ? 1.1f - (u - 0.15f) : 1f;
            Scale = new Vector2(pop);
        }
        if (time >= length)
        {
            length = 0;
            Active = false;
        }
    }

    public override void Draw(IRenderer renderer)
    {
        if (Text.Length == 0 || Alpha <= 0) return;
        var size = FontSize * WorldScale.Y;
        var measure = renderer.MeasureText(Text, size);
        var at = WorldRect.Center - measure / 2;
        if (Backdrop.A > 0)
        {
            var pad = new Vector2(size * 0.6f, size * 0.25f);
            var pill = new Rect(at.X - pad.X, at.Y - pad.Y, measure.X + 2 * pad.X, measure.Y + 2 * pad.Y);
            renderer.FillRoundedRect(pill, pill.Height / 2, Backdrop.MultiplyAlpha(Alpha));
        }
        var shadow = Outline.MultiplyAlpha(Alpha);
        renderer.DrawText(Text, at + new Vector2(2, 2), size, shadow);
        renderer.DrawText(Text, at, size, Color.MultiplyAlpha(Alpha));
    }
}
