using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>Dots under the power bar, one per allowed skip; used ones are filled red.</summary>
public sealed class SkipIndicator : Node
{
    private static readonly Color UnusedColour = new(255, 255, 255, 90);
    private static readonly Color UsedColour = new(255, 20, 0);

    public SkipIndicator() : base("skipAnimator") { }

    public int Used { get; private set; }
    public int Allowed { get; private set; }
    /// <summary>The trigger last played: "Skip_" and the number of skips used.</summary>
    public string LastTrigger { get; private set; } = "";

    public void Show(int used, int allowed)
    {
        Used = used;
        Allowed = allowed;
        LastTrigger = "Skip_" + used.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Draw(IRenderer renderer)
    {
        if (Allowed <= 0) return;
        var rect = WorldRect;
        var r = rect.Height / 2;
        var gap = r * 3;
        var x = rect.Center.X - (Allowed - 1) * gap / 2;
        for (var i = 0; i < Allowed; i++)
            renderer.FillCircle(new Vector2(x + i * gap, rect.Center.Y), r, i < Used ? UsedColour : UnusedColour);
    }
}
