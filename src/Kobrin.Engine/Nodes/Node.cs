namespace Kobrin.Engine;

/// <summary>
/// An element of the retained UI tree. Its rectangle is placed by <see cref="Anchor"/> (a point of the parent's
/// rectangle, 0..1 on each axis), <see cref="Position"/> (offset from that point) and <see cref="Pivot"/>
/// (the point of its own rectangle that sits there, 0..1); <see cref="Scale"/> multiplies its size and its children's.
/// </summary>
public class Node
{
    private readonly List<Node> children = new();
    // Index of the child being visited by Update/Draw, kept right when children are added or removed mid-visit.
    private int visiting = -1;
    private Host? attachedHost;
    private string name;
    private bool active = true;

    public Node(string? name = null)
    {
        this.name = name ?? GetType().Name;
    }

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; }
    public Vector2 Anchor { get; set; }
    public Vector2 Pivot { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the node takes part in frames; an inactive node's subtree is neither updated, drawn nor hit.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (value == active) return;
            var before = ActiveInHierarchy;
            active = value;
            NotifyIfChanged(before);
        }
    }

    /// <summary>Takes the parent's size instead of <see cref="Size"/> (full-screen overlays, scene roots' children).</summary>
    public bool FillParent { get; set; }

    /// <summary>Whether pointer hits stop at this node; plain containers let them pass to what lies below.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Children outside this node's rectangle are neither drawn nor hit (scroll views).</summary>
    public bool ClipsChildren { get; set; }

    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => children;
    public int ChildCount => children.Count;
    public Node GetChild(int index) => children[index];
    public bool IsDestroyed { get; private set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.Active || n.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>The host whose tree this node is in; null while it is detached (for example while a scene is being built).</summary>
    public Host? Host
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n.attachedHost;
        }
    }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    internal void AttachHost(Host host) => attachedHost = host;

    /// <summary>The size the layout uses: <see cref="Size"/>, or the parent's when <see cref="FillParent"/> is set.</summary>
    public Vector2 LayoutSize => FillParent && Parent is not null ? Parent.LayoutSize : Size;

    public T Add<T>(T child) where T : Node => Insert(children.Count, child);

    public T Insert<T>(int index, T child) where T : Node
    {
        ArgumentNullException.ThrowIfNull(child);
        if (IsDestroyed) throw new InvalidOperationException($"cannot add '{child.Name}' to destroyed node '{Name}'");
        if (child.IsDestroyed) throw new ArgumentException($"node '{child.Name}' is destroyed", nameof(child));
        for (var n = this; n is not null; n = n.Parent)
            if (ReferenceEquals(n, child)) throw new ArgumentException($"node '{child.Name}' cannot become its own descendant", nameof(child));
        child.Parent?.Remove(child);
        var before = child.ActiveInHierarchy;
        index = Math.Clamp(index, 0, children.Count);
        children.Insert(index, child);
        if (visiting >= index) visiting++;
        child.Parent = this;
        child.NotifyIfChanged(before);
        return child;
    }

    public bool Remove(Node child)
    {
        var index = children.IndexOf(child);
        if (index < 0) return false;
        var before = child.ActiveInHierarchy;
        children.RemoveAt(index);
        if (visiting >= index) visiting--;
        child.Parent = null;
        child.NotifyIfChanged(before);
        return true;
    }

    /// <summary>Position among the siblings; higher indices draw later, so on top.</summary>
    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null) return;
            var parent = Parent;
            parent.Remove(this);
            parent.Insert(value, this);
        }
    }

    /// <summary>Detaches the node and its subtree for good; <see cref="OnDestroy"/> runs on each, children first.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (ActiveInHierarchy) Notify(false);
        Parent?.Remove(this);
        DestroyTree();
    }

    private void DestroyTree()
    {
        IsDestroyed = true;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var c = children[i];
            c.Parent = null;
            c.DestroyTree();
        }
        children.Clear();
        OnDestroy();
    }

    /// <summary>A direct child by exact name.</summary>
    public Node? Find(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>The first node of that exact name in the subtree below, depth first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var hit = c.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first node of that type in the subtree below, depth first.</summary>
    public T? FindDeep<T>() where T : class
    {
        foreach (var c in children)
        {
            if (c is T t) return t;
            var hit = c.FindDeep<T>();
            if (hit is not null) return hit;
        }
        return null;
    }

    public Vector2 WorldScale => Parent is null ? Scale : Parent.WorldScale * Scale;

    public Rect WorldRect
    {
        get
        {
            Rect parentRect;
            Vector2 parentScale;
            if (Parent is null) { parentRect = default; parentScale = Vector2.One; }
            else { parentRect = Parent.WorldRect; parentScale = Parent.WorldScale; }
            var size = LayoutSize * parentScale * Scale;
            var pivotAt = parentRect.Position + Anchor * parentRect.Size + Position * parentScale;
            var topLeft = pivotAt - Pivot * size;
            return new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
        }
    }

    /// <summary><see cref="Color"/> with the ancestors' alpha multiplied in, so fading a container fades its content.</summary>
    public Color WorldColor
    {
        get
        {
            var alpha = 1f;
            for (var n = Parent; n is not null; n = n.Parent) alpha *= n.Color.A / 255f;
            return alpha >= 1f ? Color : Color.MultiplyAlpha(alpha);
        }
    }

    public virtual bool ContainsPoint(Vector2 point) => WorldRect.Contains(point);

    /// <summary>The topmost active raycast target under the point in this subtree: later children first, then this node.</summary>
    public Node? HitTest(Vector2 point)
    {
        if (!Active || IsDestroyed) return null;
        var inside = ContainsPoint(point);
        if (!ClipsChildren || inside)
        {
            for (var i = children.Count - 1; i >= 0; i--)
            {
                var hit = children[i].HitTest(point);
                if (hit is not null) return hit;
            }
        }
        return RaycastTarget && inside ? this : null;
    }

    /// <summary>
    /// The node started or stopped taking part in frames because its own <see cref="Active"/>, an ancestor's,
    /// or its place in the tree changed (a detached node counts as active when its own chain is). Timers that must
    /// notice time spent hidden hook in here.
    /// </summary>
    protected virtual void OnActiveInHierarchyChanged(bool active) { }

    private void NotifyIfChanged(bool before)
    {
        var after = ActiveInHierarchy;
        if (after != before) Notify(after);
    }

    private void Notify(bool nowActive)
    {
        try { OnActiveInHierarchyChanged(nowActive); }
        catch (Exception e) { Fault(e, "change activity"); }
        foreach (var c in children)
            if (c.active) c.Notify(nowActive);
    }

    public virtual void Update(double dt) { }
    public virtual void Draw(IRenderer renderer) { }
    protected virtual void OnDestroy() { }

    internal void UpdateTree(double dt)
    {
        if (!Active || IsDestroyed) return;
        try { Update(dt); }
        catch (Exception e) { Fault(e, "update"); }
        for (visiting = 0; visiting < children.Count; visiting++)
            children[visiting].UpdateTree(dt);
        visiting = -1;
    }

    /// <summary>
    /// Draws the subtree. Under a clipping ancestor, a node whose own rectangle lies wholly outside the visible
    /// area skips its drawing (its children are still visited, as they may reach further), so long lists stay cheap.
    /// </summary>
    internal void DrawTree(IRenderer renderer, Rect? visible)
    {
        if (!Active || IsDestroyed) return;
        var rect = WorldRect;
        if (visible is not { } v || Overlaps(rect, v))
        {
            try { Draw(renderer); }
            catch (Exception e) { Fault(e, "draw"); }
        }
        if (children.Count == 0) return;
        if (ClipsChildren)
        {
            visible = visible is { } outer ? outer.Intersect(rect) : rect;
            renderer.PushClip(rect);
        }
        for (visiting = 0; visiting < children.Count; visiting++)
            children[visiting].DrawTree(renderer, visible);
        visiting = -1;
        if (ClipsChildren) renderer.PopClip();
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.Right && a.Right > b.X && a.Y < b.Bottom && a.Bottom > b.Y;

    // One faulty node must not stop the frame for the rest of the tree.
    private void Fault(Exception e, string stage)
    {
        var error = new InvalidOperationException($"node '{Name}' failed to {stage}: {e.Message}", e);
        if (Host is { } host) host.ReportError(error);
        else throw error;
    }

    // Input hooks, called by the host's router. A handler returns true to take the event; unhandled events bubble to the parent.
    protected internal virtual bool OnPointerDown(in PointerEvent e) => false;
    protected internal virtual void OnPointerUp(in PointerEvent e) { }
    /// <summary>A press this node took has turned into a drag that another node took.</summary>
    protected internal virtual void OnPointerCancel() { }
    protected internal virtual bool OnBeginDrag(in PointerEvent e) => false;
    protected internal virtual void OnDrag(in PointerEvent e) { }
    protected internal virtual void OnEndDrag(in PointerEvent e) { }
    protected internal virtual bool OnWheel(float delta) => false;

    /// <summary>Whether a tap gives this node the keyboard focus.</summary>
    public virtual bool Focusable => false;
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnTextInput(ReadOnlySpan<char> text) { }
    protected internal virtual void OnBackspace() { }
    protected internal virtual void OnSubmitPressed() { }
}
