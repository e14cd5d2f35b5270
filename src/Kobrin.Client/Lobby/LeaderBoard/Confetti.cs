/*
 * Animates falling paper pieces as a pure function of one clock. The constructor lays out starting
 * points and speeds once, Burst sets the clock to zero, Update advances it and Draw computes each
 * position from it, so no piece is moved or stored per frame.
 */
using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby.LeaderBoard;

/// <summary>
/// Paper pieces falling over the popup when a prize is won. The pieces live in fixed arrays, so a frame of falling
/// allocates nothing; they are laid out from a fixed seed, the same on every burst.
/// </summary>
public sealed class Confetti : Node
{
    public const int Pieces = 90;
    public const double Seconds = 3.5;

    private static readonly Color[] Colours =
        [new(255, 202, 40), new(46, 204, 113), new(52, 152, 219), new(231, 76, 60), new(155, 89, 182), new(255, 255, 255)];

    private readonly Vector2[] start = new Vector2[Pieces];
    private readonly Vector2[] velocity = new Vector2[Pieces];
    private readonly float[] size = new float[Pieces];
    private readonly byte[] colour = new byte[Pieces];
    /// <summary>
    /// Starts at the end of the fall, so nothing is drawn before the first Burst.
    /// </summary>
    private double age = Seconds;

    public Confetti() : base("Confetti")
    {
        var random = new Random(14);
        for (var i = 0; i < Pieces; i++)
        {
            // Positions are fractions of the node's area, with y from 0 up to 0.4 of a height
            // above the top edge, so the pieces drift in one after another.
            start[i] = new Vector2((float)random.NextDouble(), -(float)random.NextDouble() * 0.4f);
            velocity[i] = new Vector2(((float)random.NextDouble() - 0.5f) * 0.12f, 0.25f + (float)random.NextDouble() * 0.25f);
            size[i] = 8 + (float)random.NextDouble() * 8;
            colour[i] = (byte)random.Next(Colours.Length);
        }
    }

    public bool Falling => age < Seconds;

    public void Burst() => age = 0;

    public override void Update(double dt)
    {
        if (age < Seconds) age += dt;
    }

    public override void Draw(IRenderer renderer)
    {
        if (age >= Seconds) return;
        var area = WorldRect;
        var t = (float)age;
        // Full strength until the last second, then down to nothing: at 3.0 s the fade is 0.5.
        var fade = t > Seconds - 1 ? (float)(Seconds - t) : 1f;
        for (var i = 0; i < Pieces; i++)
        {
            var p = start[i] + velocity[i] * t;
            var sway = MathF.Sin(t * 4 + i) * 0.01f;
            var at = new Vector2(area.X + (p.X + sway) * area.Width, area.Y + p.Y * area.Height);
            var s = size[i];
            var c = Colours[colour[i]].MultiplyAlpha(fade);
            // The height swings between half and full size, and the index shifts each piece's
            // phase so they do not flutter in step.
            renderer.FillRect(new Rect(at.X, at.Y, s, s * (0.5f + 0.5f * MathF.Abs(MathF.Sin(t * 6 + i)))), c);
        }
    }
}
