using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>
/// A line of text that pops in, holds and fades: the in-game hints and banners. Each named animation is a clip
/// of the engine's animator with a real length; the text hides itself when a clip has run out.
/// </summary>
public sealed class FlashText : Node
{
    private static readonly Color Outline = new(0, 0, 0, 150);

    private readonly Color colour;
    private readonly Animator animator;

    public FlashText(string name, float fontSize, Color colour) : base(name)
    {
        FontSize = fontSize;
        this.colour = colour;
        Color = colour.WithAlpha(0);
        Pivot = new Vector2(0.5f, 0.5f);
        Anchor = new Vector2(0.5f, 0.5f);
        Active = false;
        animator = new Animator(this);
        animator.ClipFinished += _ => Active = false;
    }

    public string Text { get; set; } = "";
    public float FontSize { get; set; }
    /// <summary>A pill drawn behind the text so it reads over the busy board; transparent for none.</summary>
    public Color Backdrop { get; set; } = Color.Transparent;

    /// <summary>The animation that ran last, whether or not it has ended.</summary>
    public string? LastAnimation => animator.CurrentClip?.Name;

    /// <summary>Shows the text and runs the named animation: a pop-in, a hold, and a fade over its last fifth.</summary>
    public void Play(string animation, double seconds)
    {
        if (!animator.HasTrigger(animation))
            animator.AddClip(new AnimationClip(animation, seconds)
                .Scale(new Vector2(0.6f), new Vector2(1.1f), 0, seconds * 0.15, Ease.SineOut)
                .Scale(new Vector2(1.1f), Vector2.One, seconds * 0.15, seconds * 0.1, Ease.SineIn)
                .Color(colour.WithAlpha(0), colour, 0, seconds * 0.15)
                .Color(colour, colour.WithAlpha(0), seconds * 0.8, seconds * 0.2, Ease.SineIn));
        Active = true;
        animator.SetTrigger(animation);
    }

    /// <summary>Fades the text out.</summary>
    public void Hide(string animation, double seconds)
    {
        if (!animator.HasTrigger(animation))
            animator.AddClip(new AnimationClip(animation, seconds)
                .Scale(Vector2.One, Vector2.One, 0, 0)
                .Color(colour, colour.WithAlpha(0), 0, seconds, Ease.SineIn));
        animator.SetTrigger(animation);
    }

    public override void Draw(IRenderer renderer)
    {
        var alpha = Color.A / 255f;
        if (Text.Length == 0 || alpha <= 0) return;
        var size = FontSize * WorldScale.Y;
        var measure = renderer.MeasureText(Text, size);
        var at = WorldRect.Center - measure / 2;
        if (Backdrop.A > 0)
        {
            var pad = new Vector2(size * 0.6f, size * 0.25f);
            var pill = new Rect(at.X - pad.X, at.Y - pad.Y, measure.X + 2 * pad.X, measure.Y + 2 * pad.Y);
            renderer.FillRoundedRect(pill, pill.Height / 2, Backdrop.MultiplyAlpha(alpha));
        }
        renderer.DrawText(Text, at + new Vector2(2, 2), size, Outline.MultiplyAlpha(alpha));
        renderer.DrawText(Text, at, size, Color);
    }
}
