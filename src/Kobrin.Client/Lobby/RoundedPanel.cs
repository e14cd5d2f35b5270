using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A filled rounded rectangle; one pair of corners can be square where it meets another panel.</summary>
public sealed class RoundedPanel : Node
{
    public RoundedPanel(string name, Color fill) : base(name)
    {
        Fill = fill;
    }

    public Color Fill { get; set; }
    public float Radius { get; set; } = LobbyTheme.Radius;
    public bool SquareTop { get; set; }
    public bool SquareBottom { get; set; }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var colour = WorldColor.A == 255 ? Fill : Fill.MultiplyAlpha(WorldColor.A / 255f);
        var radius = Math.Min(Radius * WorldScale.X, Math.Min(rect.Width, rect.Height) / 2);
        if (!SquareTop && !SquareBottom)
        {
            renderer.FillRoundedRect(rect, radius, colour);
            return;
        }
        // The square side is a rounded shape reaching past the edge and clipped there, so a translucent
        // panel is filled once everywhere.
        var reach = rect with
        {
            Y = SquareTop ? rect.Y - radius : rect.Y,
            Height = rect.Height + (SquareTop ? radius : 0) + (SquareBottom ? radius : 0),
        };
        renderer.PushClip(rect);
        renderer.FillRoundedRect(reach, radius, colour);
        renderer.PopClip();
    }
}
