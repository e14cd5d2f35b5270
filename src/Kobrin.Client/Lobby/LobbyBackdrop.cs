/*
 * Fills its area with a vertical gradient, drawn as stacked strips of blended colour.
 */
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The lobby's deep violet background with a soft glow behind the cards.</summary>
public sealed class LobbyBackdrop : Node
{
    private const int Bands = 24;

    public LobbyBackdrop() : base("Backdrop") => FillParent = true;

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        var band = r.Height / Bands;
        for (var i = 0; i < Bands; i++)
        {
            // Half a sine wave: 0 at the top and bottom bands, about 1 in the middle.
            var t = MathF.Sin(i / (float)(Bands - 1) * MathF.PI);
            // The extra unit of height overlaps neighbours, hiding seams.
            renderer.FillRect(new Rect(r.X, r.Y + i * band, r.Width, band + 1), Color.Lerp(LobbyTheme.Backdrop, LobbyTheme.BackdropGlow, t));
        }
    }
}
