/*
 * Records pointer events, destruction and, on request, frames into a list that several nodes can
 * share, which lets a test check the order across nodes.
 */
using Kobrin.Engine;

namespace Kobrin.Engine.Tests;

/// <summary>A node that writes what happens to it into a shared log.</summary>
internal sealed class Probe : Node
{
    private readonly List<string> log;

    public Probe(List<string> log, string name = "probe", float x = 0, float y = 0, float w = 100, float h = 100) : base(name)
    {
        this.log = log;
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
        // Hit tests pass over nodes without this flag, so no press would reach the probe.
        RaycastTarget = true;
    }

    public bool TakeDrag { get; set; }
    public bool LogFrames { get; set; }

    public override void Update(double dt) { if (LogFrames) log.Add("update"); }
    public override void Draw(IRenderer renderer) { if (LogFrames) log.Add("draw"); }

    /// <summary>
    /// Returning true accepts the press, so the later up or cancel comes to this node.
    /// </summary>
    protected override bool OnPointerDown(in PointerEvent e) { log.Add($"{Name}:down"); return true; }
    protected override void OnPointerUp(in PointerEvent e) => log.Add($"{Name}:up:{(e.Inside ? "in" : "out")}");
    protected override void OnPointerCancel() => log.Add($"{Name}:cancel");
    /// <summary>
    /// A refusal is not logged; the drag is then offered further up the tree.
    /// </summary>
    protected override bool OnBeginDrag(in PointerEvent e) { if (TakeDrag) log.Add($"{Name}:drag"); return TakeDrag; }
    protected override void OnDestroy() => log.Add($"{Name}:destroyed");
}
