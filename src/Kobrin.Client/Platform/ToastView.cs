using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Platform;

/// <summary>A short message in a dark pill near the bottom of the window that fades in, stays and fades out.</summary>
public sealed class ToastView : Node
{
    public const double FadeIn = 0.2;
    public const double Hold = 2.0;
    public const double FadeOut = 0.3;
    private const float FontSize = 26, Padding = 24, MaxWidthShare = 0.85f;

    private double shownFor;

    public ToastView() : base("Toast")
    {
        FillParent = true;
        Active = false;
    }

    public string Text { get; private set; } = "";

    /// <summary>A new toast replaces the one on screen, as on a phone.</summary>
    public void Show(string text)
    {
        Text = text ?? "";
        shownFor = 0;
        Active = Text.Length > 0;
    }

    public override void Update(double dt)
    {
        shownFor += dt;
        if (shownFor >= FadeIn + Hold + FadeOut)
            Active = false;
    }

    public float Opacity => (float)(shownFor < FadeIn ? shownFor / FadeIn
        : shownFor < FadeIn + Hold ? 1
        : Math.Max(0, 1 - (shownFor - FadeIn - Hold) / FadeOut));

    public override void Draw(IRenderer renderer)
    {
        var screen = WorldRect;
        var alpha = Opacity;
        var measured = renderer.MeasureText(Text, FontSize);
        var width = Math.Min(measured.X + 2 * Padding, screen.Width * MaxWidthShare);
        var height = measured.Y + Padding;
        var box = new Rect(screen.Center.X - width / 2, screen.Bottom - screen.Height * 0.14f - height, width, height);
        renderer.FillRoundedRect(box, height / 2, new Color(30, 30, 36, 230).MultiplyAlpha(alpha));
        renderer.PushClip(new Rect(box.X + Padding / 2, box.Y, box.Width - Padding, box.Height));
        var x = measured.X + 2 * Padding <= width ? box.Center.X - measured.X / 2 : box.X + Padding;
        renderer.DrawText(Text, new Vector2(x, box.Y + Padding / 2), FontSize, Color.White.MultiplyAlpha(alpha));
        renderer.PopClip();
    }
}
