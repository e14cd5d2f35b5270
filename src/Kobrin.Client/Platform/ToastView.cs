using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Platform;

/// <summary>A short message in a dark pill near the bottom of the window that fades in, stays and fades out.</summary>
public sealed class ToastView : Node
{
    public const double FadeIn = 0.2;
    public const double Hold = 2.0;
    public const double FadeOut = 0.3;
    private const float Padding = 24, MaxWidthShare = 0.85f;
    private const int MaxLines = 3;
    /// <summary>A message too long for the lines at the first size is set again smaller before anything is cut.</summary>
    private static readonly float[] FontSizes = [26, 22, 19];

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
        var maxText = screen.Width * MaxWidthShare - 2 * Padding;
        var lineCount = Wrap(renderer, maxText);
        var size = wrappedSize;
        var widest = 0f;
        for (var i = 0; i < lineCount; i++)
            widest = Math.Max(widest, renderer.MeasureText(lines[i], size).X);
        var lineHeight = size * 1.25f;
        var box = new Rect(screen.Center.X - widest / 2 - Padding, 0, widest + 2 * Padding, lineCount * lineHeight + Padding);
        box = box with { Y = screen.Bottom - screen.Height * 0.14f - box.Height };
        renderer.FillRoundedRect(box, Math.Min(box.Height / 2, 28), new Color(30, 30, 36, 230).MultiplyAlpha(alpha));
        for (var i = 0; i < lineCount; i++)
        {
            var width = renderer.MeasureText(lines[i], size).X;
            renderer.DrawText(lines[i], new Vector2(box.Center.X - width / 2, box.Y + Padding / 2 + i * lineHeight), size, Color.White.MultiplyAlpha(alpha));
        }
    }

    private readonly string[] lines = new string[MaxLines];
    private string wrappedText = "";
    private float wrappedWidth = -1;
    private int wrappedLines;
    private float wrappedSize = FontSizes[0];

    /// <summary>
    /// Breaks the text at spaces to fit the width in at most a few lines, at the largest size where it all fits;
    /// at the smallest size what is left is cut with an ellipsis. Laid out again only when text or width change.
    /// </summary>
    private int Wrap(IRenderer renderer, float width)
    {
        if (ReferenceEquals(wrappedText, Text) && wrappedWidth == width)
            return wrappedLines;
        wrappedText = Text;
        wrappedWidth = width;
        var words = Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var size in FontSizes)
        {
            wrappedSize = size;
            if (WrapAt(renderer, words, width, size)) break;
        }
        return wrappedLines;
    }

    /// <summary>Lays the words out at one size; false when some were left over and the last line ends in an ellipsis.</summary>
    private bool WrapAt(IRenderer renderer, string[] words, float width, float size)
    {
        wrappedLines = 0;
        var line = "";
        foreach (var word in words)
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && renderer.MeasureText(candidate, size).X > width)
            {
                if (wrappedLines == MaxLines - 1)
                {
                    lines[wrappedLines++] = line + "\u2026";
                    return false;
                }
                lines[wrappedLines++] = line;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }
        lines[wrappedLines++] = line;
        return true;
    }
}
