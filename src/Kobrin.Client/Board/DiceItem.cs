using System.Numerics;
using Kobrin.Engine;

namespace Kobrin.Client.Board;

/// <summary>One dice of the strip: a white die with pips, tappable until used.</summary>
public sealed class DiceItem : Node
{
    private static readonly Color Body = new(255, 255, 255);
    private static readonly Color Edge = new(210, 214, 222);
    private static readonly Color Pip = new(35, 38, 48);
    private static readonly Color Shade = new(0, 0, 0, 50);

    // Pip centres on a 3 × 3 grid (0..2), per face.
    private static readonly Vector2[][] Pips =
    [
        [new(1, 1)],
        [new(0, 0), new(2, 2)],
        [new(0, 0), new(1, 1), new(2, 2)],
        [new(0, 0), new(2, 0), new(0, 2), new(2, 2)],
        [new(0, 0), new(2, 0), new(1, 1), new(0, 2), new(2, 2)],
        [new(0, 0), new(2, 0), new(0, 1), new(2, 1), new(0, 2), new(2, 2)],
    ];

    private readonly Action<int, DiceItem> onTap;

    public DiceItem(int index, Action<int, DiceItem> onTap) : base("Dice_" + index)
    {
        Index = index;
        this.onTap = onTap;
        RaycastTarget = true;
        Pivot = new Vector2(0.5f, 0.5f);
        Anchor = new Vector2(0, 0.5f);
    }

    public int Index { get; }
    public readonly DiceValues values = new();
    /// <summary>The face picture shown (1–6); 0 before the first value arrives.</summary>
    public int Face { get; set; }
    public bool Tappable { get; set; } = true;
    public float Opacity { get; set; } = 1;

    // The die moves under the finger at the strip's speed: by the release it may have slid away, so the press counts.
    protected override bool OnPointerDown(in PointerEvent e)
    {
        onTap(Index, this);
        return true;
    }

    public override void Draw(IRenderer renderer)
    {
        if (Face < 1 || Face > 6) return;
        var rect = WorldRect;
        var radius = rect.Width * 0.18f;
        renderer.FillRoundedRect(new Rect(rect.X, rect.Y + rect.Height * 0.06f, rect.Width, rect.Height), radius, Shade.MultiplyAlpha(Opacity));
        renderer.FillRoundedRect(rect, radius, Edge.MultiplyAlpha(Opacity));
        var inner = new Rect(rect.X + 1.5f, rect.Y + 1.5f, rect.Width - 3, rect.Height - 5);
        renderer.FillRoundedRect(inner, radius, Body.MultiplyAlpha(Opacity));
        var step = inner.Width * 0.28f;
        var origin = inner.Center - new Vector2(step, step);
        var pipRadius = inner.Width * 0.09f;
        var colour = (Face == 1 ? new Color(214, 40, 40) : Pip).MultiplyAlpha(Opacity);
        foreach (var p in Pips[Face - 1])
            renderer.FillCircle(origin + p * step, Face == 1 ? pipRadius * 1.5f : pipRadius, colour);
    }
}
