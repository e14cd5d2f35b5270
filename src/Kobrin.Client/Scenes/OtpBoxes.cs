using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes;

/// <summary>Draws the one-time password as four boxes, one digit each, the next box to fill outlined.</summary>
public sealed class OtpBoxes(InputField field, int digits) : Node("OtpBoxes")
{
    public int Digits => digits;
    private const float Gap = 22, Radius = 16;

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var alpha = WorldColor.A / 255f;
        var size = Math.Min(rect.Height, (rect.Width - Gap * (Digits - 1)) / Digits);
        var left = rect.Center.X - (size * Digits + Gap * (Digits - 1)) / 2;
        var text = field.Text;
        for (var i = 0; i < Digits; i++)
        {
            var box = new Rect(left + i * (size + Gap), rect.Y, size, size);
            var next = i == Math.Min(text.Length, Digits - 1);
            // The ring is the box in its edge colour with the paper inset, so the edge follows the rounded corners.
            var ring = next ? 3 : 2;
            renderer.FillRoundedRect(box, Radius, (next ? Ui.Violet : Ui.Line).MultiplyAlpha(alpha));
            renderer.FillRoundedRect(new Rect(box.X + ring, box.Y + ring, box.Width - 2 * ring, box.Height - 2 * ring), Radius - ring, Ui.Paper.MultiplyAlpha(alpha));
            if (i >= text.Length)
                continue;
            var digit = text.AsSpan(i, 1);
            var measured = renderer.MeasureText(digit, 44);
            renderer.DrawText(digit, new Vector2(box.Center.X - measured.X / 2, box.Center.Y - measured.Y / 2), 44, Ui.Ink.MultiplyAlpha(alpha));
        }
    }
}
