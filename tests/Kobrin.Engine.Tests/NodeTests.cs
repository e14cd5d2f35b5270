/*
 * Checks the node tree: placing rectangles, inheriting scale, colour and activity, finding nodes
 * by name or by point, and changing the tree while it updates. Most cases build bare nodes and
 * read the computed values without any host. The update test needs a running TestScene, because
 * the host's frame is what walks the tree. The private node classes at the end write callbacks to
 * a list, so that their order can be compared.
 */
using Kobrin.Engine;

namespace Kobrin.Engine.Tests;

public class NodeTests
{
    /// <summary>
    /// The pivot of the scaled rect lands on the anchor point plus the position. In the last row
    /// the anchor point is (110, 70), the position moves it to (120, 70), and half of the 80 by 60
    /// size comes off, giving (80, 40).
    /// </summary>
    [Theory]
    // anchor, pivot, position, scale -> world rect inside a 200x100 parent at (10,20)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 1f, 10f, 20f, 40f, 30f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 1f, 90f, 55f, 40f, 30f)]
    [InlineData(1f, 1f, 1f, 1f, -5f, -5f, 1f, 165f, 85f, 40f, 30f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 10f, 0f, 2f, 80f, 40f, 80f, 60f)]
    public void AnchorPivotPositionAndScalePlaceTheRect(float ax, float ay, float px, float py, float x, float y, float scale,
        float ex, float ey, float ew, float eh)
    {
        var parent = new Node { Position = new(10, 20), Size = new(200, 100) };
        var child = parent.Add(new Node
        {
            Anchor = new(ax, ay), Pivot = new(px, py), Position = new(x, y), Size = new(40, 30), Scale = new(scale, scale),
        });

        Assert.Equal(new Rect(ex, ey, ew, eh), child.WorldRect);
    }

    [Fact]
    public void ParentScaleAndFadeCarryToChildrenAndFillParentTakesTheParentsSize()
    {
        var parent = new Node { Size = new(100, 50), Scale = new(2, 2), Color = Color.White.WithAlpha(128) };
        var child = parent.Add(new Node { Position = new(10, 5), Size = new(10, 10), Color = Color.Red });
        var overlay = parent.Add(new Node { FillParent = true });

        // The parent's scale of 2 applies to the child's offset and to its size: 10, 5 becomes 20,
        // 10 and 10 by 10 becomes 20 by 20.
        Assert.Equal(new Rect(20, 10, 20, 20), child.WorldRect);
        Assert.Equal(new Rect(0, 0, 200, 100), overlay.WorldRect);
        // The white parent leaves the red as it is and passes on its alpha of 128.
        Assert.Equal(Color.Red.WithAlpha(128), child.WorldColor);
    }

    [Fact]
    public void HitTestFindsTheTopmostActiveTargetAndRespectsClipping()
    {
        var root = new Node { Size = new(500, 500) };
        var log = new List<string>();
        var below = root.Add(new Probe(log, "below", 0, 0, 100, 100));
        var above = root.Add(new Probe(log, "above", 50, 50, 100, 100));
        // Covers the whole root and lies above both probes, but is no raycast target, so hits must
        // fall through it.
        var passThrough = root.Add(new Node { Size = new(500, 500) });
        var clip = root.Add(new Node { Position = new(300, 300), Size = new(50, 50), ClipsChildren = true });
        // Spans x 360 to 380 in root space, while its clipping parent ends at 350. The point (365,
        // 305) is therefore inside the probe but clipped away.
        var hidden = clip.Add(new Probe(log, "outside clip", 60, 0, 20, 20));

        Assert.Same(above, root.HitTest(new(60, 60)));
        Assert.Same(below, root.HitTest(new(10, 10)));
        Assert.Null(root.HitTest(new(365, 305)));
        above.Active = false;
        Assert.Same(below, root.HitTest(new(60, 60)));
        Assert.Null(passThrough.HitTest(new(1, 1)));
        Assert.NotNull(hidden);
    }

    [Fact]
    public void FindLooksAtChildrenAndFindDeepAtTheWholeSubtree()
    {
        var root = new Node("root");
        var a = root.Add(new Node("a"));
        var deep = a.Add(new Node("PR_Loading(Clone)"));

        Assert.Same(a, root.Find("a"));
        Assert.Null(root.Find("PR_Loading(Clone)"));
        Assert.Same(deep, root.FindDeep("PR_Loading(Clone)"));
        Assert.Null(root.FindDeep("missing"));
    }

    [Fact]
    public void NodesRemovedOrAddedDuringUpdateAreVisitedSafely()
    {
        var (host, scene) = TestScene.Start();
        var visited = new List<string>();
        var victim = new Recorder("victim", visited);
        // The killer runs first, so the victim is destroyed before its turn and must be skipped.
        // The late node joins during the same walk and still gets its update in that frame.
        var killer = new Recorder("killer", visited) { OnUpdate = () => { victim.Destroy(); scene.Add(new Recorder("late", visited)); } };
        scene.Add(killer);
        scene.Add(victim);
        scene.Add(new Recorder("after", visited));

        host.Frame();

        Assert.Equal(["killer", "after", "late"], visited);
    }

    [Fact]
    public void AddingANodeUnderItselfIsRefused()
    {
        var a = new Node("a");
        var b = a.Add(new Node("b"));
        // Adding a parent under its own child would close a loop in the tree. The refused call
        // must also leave the existing parent link alone.
        Assert.Throws<ArgumentException>(() => b.Add(a));
        Assert.Throws<ArgumentException>(() => a.Add(a));
        Assert.Same(a, b.Parent);
    }

    [Fact]
    public void ActivityChangesReachTheNodesWhoseEffectiveStateChanged()
    {
        var log = new List<string>();
        var popup = new ActivityWatcher("popup", log);
        var ticker = popup.Add(new ActivityWatcher("ticker", log));
        // Active is switched off in the initializer, before the node has a parent, which accounts
        // for the first log entry.
        var hidden = popup.Add(new ActivityWatcher("hidden", log) { Active = false });
        var root = new Node("root");

        root.Add(popup);
        // The hidden child was inactive already, so neither this change nor the next one reports
        // it. Parents are reported before their children.
        popup.Active = false;
        popup.Active = true;
        hidden.Active = true;
        root.Active = false;
        root.Active = true;
        // Destroying an active node counts as losing its activity, hence the last entry.
        ticker.Destroy();

        Assert.Equal(["hidden:False", "popup:False", "ticker:False", "popup:True", "ticker:True", "hidden:True",
            "popup:False", "ticker:False", "hidden:False", "popup:True", "ticker:True", "hidden:True", "ticker:False"], log);
    }

    private sealed class ActivityWatcher(string name, List<string> log) : Node(name)
    {
        protected override void OnActiveInHierarchyChanged(bool active) => log.Add($"{Name}:{active}");
    }

    private sealed class Recorder(string name, List<string> visited) : Node(name)
    {
        public Action? OnUpdate { get; init; }

        public override void Update(double dt)
        {
            // Logs before the callback runs, so the killer's own entry precedes whatever its
            // callback sets off.
            visited.Add(Name);
            OnUpdate?.Invoke();
        }
    }
}
