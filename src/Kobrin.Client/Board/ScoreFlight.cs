using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>The "+N" that flies from a piece to the score; the score takes the points when it lands.</summary>
public sealed class ScoreFlight : Node
{
    public const double FlightSeconds = 0.8;

    private static readonly Color Gold = new(255, 214, 64);
    private static readonly Color Outline = new(60, 30, 0, 170);

    private readonly string text;
    private readonly float fontSize;

    public ScoreFlight(int points, float fontSize) : base("FlyingScore")
    {
        text = "+" + points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        this.fontSize = fontSize;
        Pivot = new Vector2(0.5f, 0.5f);
    }

    public string Text => text;

    /// <summary>Flies from one screen point to another, then lands.</summary>
    public void Fly(Host host, Vector2 from, Vector2 to, Action landed)
    {
        Position = from;
        host.Tweens.Move(this, to, FlightSeconds, Ease.SineIn).OnComplete(() =>
        {
            landed();
            Destroy();
        });
    }

    public override void Draw(IRenderer renderer)
    {
        var m = renderer.MeasureText(text, fontSize);
        var at = WorldRect.Center - m / 2;
        renderer.DrawText(text, at + new Vector2(2, 2), fontSize, Outline);
        renderer.DrawText(text, at, fontSize, Gold);
    }
}
