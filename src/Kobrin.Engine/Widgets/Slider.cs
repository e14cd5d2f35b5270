/*
 * Turns pointer input into a bounded number and draws it as a track, a fill and a round handle. A
 * press or drag goes through SetFrom, which maps the point's x to the range and assigns Value.
 * That setter is the one place that stores the number and raises OnValueChanged, so code and
 * pointer follow the same rules. Draw reads the number back through Normalized.
 */
namespace Kobrin.Engine;

/// <summary>A horizontal value picker: pressing or dragging along the track sets the value.</summary>
public class Slider : Node
{
    private float value;

    public Slider(string? name = null) : base(name)
    {
        RaycastTarget = true;
    }

    public float Min { get; set; }
    public float Max { get; set; } = 1;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public Color TrackColor { get; set; } = new(70, 70, 70);
    public Color FillColor { get; set; } = new(240, 180, 40);
    public Color HandleColor { get; set; } = Color.White;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => value;
        set
        {
            // NaN would pass through the clamp and, being unequal to itself, would raise the event
            // on every assignment.
            if (!float.IsFinite(value)) return;
            // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
            // first; Min may therefore be above Max, which makes the value fall from left to
            // right.
            var v = Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));
            if (WholeNumbers) v = MathF.Round(v);
            // Compared after clamping and rounding, so a drag within one whole step raises
            // nothing.
            if (v == this.value) return;
            this.value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 at <see cref="Min"/>.</summary>
    public float Normalized => Max == Min ? 0 : (value - Min) / (Max - Min);

    protected internal override bool OnPointerDown(in PointerEvent e)
    {
        if (Interactable) SetFrom(e.Position);
        return true;
    }

    protected internal override bool OnBeginDrag(in PointerEvent e) => Interactable;

    protected internal override void OnDrag(in PointerEvent e)
    {
        if (Interactable) SetFrom(e.Position);
    }

    private void SetFrom(Vector2 point)
    {
        var r = WorldRect;
        if (r.Width <= 0) return;
        // With x 100, width 200 and a range of 0 to 10, a point at 150 gives 0.25 and so 2.5;
        // points beyond the ends count as the ends.
        Value = Min + Math.Clamp((point.X - r.X) / r.Width, 0, 1) * (Max - Min);
    }

    public override void Draw(IRenderer renderer)
    {
        var r = WorldRect;
        var alpha = WorldColor.A / 255f;
        var trackHeight = r.Height / 3;
        var track = new Rect(r.X, r.Y + (r.Height - trackHeight) / 2, r.Width, trackHeight);
        renderer.FillRoundedRect(track, trackHeight / 2, TrackColor.MultiplyAlpha(alpha));
        renderer.FillRoundedRect(track with { Width = r.Width * Normalized }, trackHeight / 2, FillColor.MultiplyAlpha(alpha));
        renderer.FillCircle(new Vector2(r.X + r.Width * Normalized, r.Y + r.Height / 2), r.Height / 2, HandleColor.MultiplyAlpha(alpha));
    }
}
