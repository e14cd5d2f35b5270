namespace Kobrin.Engine;

/// <summary>
/// A clipped viewport over <see cref="Content"/>, scrolled by dragging and by the wheel. With
/// <see cref="LayoutContent"/> the content's active children are stacked along the scroll axis with
/// <see cref="Spacing"/> between them and <see cref="Padding"/> around, and the content grows to fit.
/// </summary>
public class ScrollView : Node
{
    private Vector2 offset;

    public ScrollView(string? name = null, bool vertical = true) : base(name)
    {
        Vertical = vertical;
        Horizontal = !vertical;
        ClipsChildren = true;
        RaycastTarget = true;
        Content = Add(new Node($"{Name}_Content"));
    }

    public Node Content { get; }

    /// <summary>Fill behind the content; kept apart from <see cref="Node.Color"/>, whose alpha fades the rows too.</summary>
    public Color Background { get; set; } = Color.Transparent;
    public bool Vertical { get; set; }
    public bool Horizontal { get; set; }
    public bool LayoutContent { get; set; } = true;
    public float Spacing { get; set; }
    public float Padding { get; set; }

    /// <summary>Stretch each child across the view (full width when vertical, full height when horizontal).</summary>
    public bool FitChildrenAcross { get; set; } = true;

    /// <summary>Screen units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public event Action<Vector2>? OnScroll;

    /// <summary>How far the content is scrolled from its start, clamped to what there is to scroll.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            var clamped = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            if (!Vertical) clamped.Y = 0;
            if (!Horizontal) clamped.X = 0;
            if (clamped == offset) return;
            offset = clamped;
            Content.Position = -offset;
            OnScroll?.Invoke(offset);
        }
    }

    /// <summary>
    /// The scroll position as fractions, the way scroll code of phone games reckons it: horizontally 0 is the left
    /// end and 1 the right; vertically 1 is the top and 0 the bottom. An axis with nothing to scroll reads 0 across and 1 down.
    /// </summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var max = MaxOffset;
            return new Vector2(max.X > 0 ? offset.X / max.X : 0, max.Y > 0 ? 1 - offset.Y / max.Y : 1);
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return;
            ScrollOffset = new Vector2(value.X, 1 - value.Y) * MaxOffset;
        }
    }

    public Vector2 MaxOffset => Vector2.Max(Vector2.Zero, Content.Size - LayoutSize);

    /// <summary>Scrolls so the child of the content starts at the start of the view (as far as the content allows).</summary>
    public void ScrollTo(Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (!ReferenceEquals(child.Parent, Content)) throw new ArgumentException($"'{child.Name}' is not in the content of '{Name}'", nameof(child));
        Layout();
        ScrollOffset = child.Position;
    }

    /// <summary>Places the content's children now; it also runs every frame.</summary>
    public void Layout()
    {
        var view = LayoutSize;
        if (LayoutContent)
        {
            var along = Padding;
            for (var i = 0; i < Content.ChildCount; i++)
            {
                var c = Content.GetChild(i);
                if (!c.Active) continue;
                c.Anchor = Vector2.Zero;
                c.Pivot = Vector2.Zero;
                if (Vertical)
                {
                    if (FitChildrenAcross) c.Size = new Vector2((view.X - 2 * Padding) / c.Scale.X, c.Size.Y);
                    c.Position = new Vector2(Padding, along);
                    along += c.Size.Y * c.Scale.Y + Spacing;
                }
                else
                {
                    if (FitChildrenAcross) c.Size = new Vector2(c.Size.X, (view.Y - 2 * Padding) / c.Scale.Y);
                    c.Position = new Vector2(along, Padding);
                    along += c.Size.X * c.Scale.X + Spacing;
                }
            }
            var extent = along - (along > Padding ? Spacing : 0) + Padding;
            Content.Size = Vertical ? new Vector2(view.X, extent) : new Vector2(extent, view.Y);
        }
        ScrollOffset = offset;
        Content.Position = -offset;
    }

    public override void Update(double dt) => Layout();

    public override void Draw(IRenderer renderer)
    {
        var fill = Background.MultiplyAlpha(WorldColor.A / 255f);
        if (fill.A > 0) renderer.FillRect(WorldRect, fill);
    }

    protected internal override bool OnPointerDown(in PointerEvent e) => false;

    /// <summary>Takes a drag that runs mostly along an axis it scrolls, so a horizontal strip inside a vertical list still works.</summary>
    protected internal override bool OnBeginDrag(in PointerEvent e)
    {
        var d = e.Delta;
        return (Vertical && MathF.Abs(d.Y) >= MathF.Abs(d.X)) || (Horizontal && MathF.Abs(d.X) >= MathF.Abs(d.Y));
    }

    protected internal override void OnDrag(in PointerEvent e)
    {
        var scale = WorldScale;
        ScrollOffset = offset - e.Delta / scale;
    }

    protected internal override bool OnWheel(float delta)
    {
        if (MaxOffset == Vector2.Zero) return false;
        var step = delta * WheelStep;
        ScrollOffset = Vertical ? offset - new Vector2(0, step) : offset - new Vector2(step, 0);
        return true;
    }
}
