using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The line through a former fee. With <see cref="Over"/> set it crosses exactly the former amount at the start
/// of that centred fee line (its icon and digits, up to the first space), whatever the amounts' widths.
/// </summary>
public sealed class StrikeMark : Node
{
    private const float Slant = 6, Overhang = 3;

    private string measuredText = "";
    private float measuredSize = -1, crossedWidth;

    public StrikeMark() : base("CrossMark") { }

    public Label? Over { get; set; }

    public override void Draw(IRenderer renderer)
    {
        if (Over is not { } fee || fee.TextSize.X <= 0)
        {
            var r = WorldRect;
            DrawStroke(renderer, r.X, r.Right, r.Y);
            return;
        }
        var rect = fee.WorldRect;
        var scale = fee.WorldScale.X;
        if (!ReferenceEquals(measuredText, fee.Text) || measuredSize != fee.FontSize) Measure(renderer, fee);
        var left = rect.Center.X - fee.TextSize.X * scale / 2;
        DrawStroke(renderer, left - Overhang, left + (crossedWidth + Overhang) * scale, rect.Center.Y);
    }

    private static void DrawStroke(IRenderer renderer, float from, float to, float y) =>
        renderer.DrawLine(new Vector2(from, y + Slant), new Vector2(to, y - Slant), 3, new Color(200, 30, 30));

    private void Measure(IRenderer renderer, Label fee)
    {
        measuredText = fee.Text;
        measuredSize = fee.FontSize;
        crossedWidth = 0;
        foreach (var run in fee.Runs)
        {
            if (run.IsSprite)
            {
                crossedWidth += fee.FontSize;
                continue;
            }
            var space = run.Text.IndexOf(' ');
            crossedWidth += renderer.MeasureText(space < 0 ? run.Text : run.Text.AsSpan(0, space), fee.FontSize).X;
            if (space >= 0) return;
        }
    }
}
