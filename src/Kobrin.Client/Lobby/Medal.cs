/*
 * Draws a disc with its rank number centred on it, sized from the node's rectangle.
 */
using System.Globalization;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>A rank medal: a coloured disc with the rank on it.</summary>
public sealed class Medal : Node
{
    private readonly Color fill;
    private readonly string rank;

    public Medal(Color fill, int rank) : base("Medal")
    {
        this.fill = fill;
        this.rank = rank.ToString(CultureInfo.InvariantCulture);
    }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        renderer.FillCircle(r.Center, r.Width / 2, fill);
        // Measured at the same font size as it is drawn, so stepping back half the measured size
        // centres the number.
        var size = renderer.MeasureText(rank, r.Height * 0.55f);
        renderer.DrawText(rank, r.Center - size / 2, r.Height * 0.55f, LobbyTheme.Ink);
    }
}
