/*
 * Checks which node receives a press, and how that press ends: released inside or outside, handed
 * to a drag, or cancelled. Each test puts Probe nodes into a TestScene, drives the pointer through
 * the headless host and compares the shared log, whose order matters as much as its content.
 * Pointer changes made with SetPointer are followed by a frame, in which the nodes get to see
 * them.
 */
using Kobrin.Engine;

namespace Kobrin.Engine.Tests;

public class InputRoutingTests
{
    [Fact]
    public void ATapGoesToTheTopmostNodeOnlyAndReleasingOutsideIsNotInside()
    {
        var log = new List<string>();
        var (host, scene) = TestScene.Start();
        scene.Add(new Probe(log, "button"));
        // The popup overlaps the button from x = 50 to 100, so the tap at 70 lies on both and goes
        // to the popup, which was added later.
        scene.Add(new Probe(log, "popup", 50, 0, 100, 100));

        host.Tap(new Vector2(20, 20));
        host.Tap(new Vector2(70, 20));
        host.Input.SetPointer(new Vector2(20, 20), true);
        host.Frame();
        host.Input.SetPointer(new Vector2(400, 400), false);
        host.Frame();

        Assert.Equal(["button:down", "button:up:in", "popup:down", "popup:up:in", "button:down", "button:up:out"], log);
    }

    [Fact]
    public void PersistentNodesLieAboveTheScene()
    {
        var log = new List<string>();
        var (host, scene) = TestScene.Start();
        scene.Add(new Probe(log, "scene"));
        host.Scenes.Persistent.Add(new Probe(log, "overlay"));

        host.Tap(new Vector2(10, 10));

        Assert.Equal(["overlay:down", "overlay:up:in"], log);
    }

    [Fact]
    public void DraggingPastTheThresholdHandsThePressToTheDragTakerAndCancelsTheButton()
    {
        var log = new List<string>();
        var (host, scene) = TestScene.Start();
        var list = scene.Add(new Probe(log, "list", 0, 0, 300, 300) { TakeDrag = true });
        list.Add(new Probe(log, "item", 0, 0, 100, 100));

        host.Drag(new Vector2(50, 50), new Vector2(50, 150));

        // The item got the press and declines the drag, so the list is asked and takes it. The
        // item is then cancelled and gets no up event.
        Assert.Equal(["item:down", "list:drag", "item:cancel"], log);
    }

    [Fact]
    public void GoingToTheBackgroundCancelsAPressSoItNeverBecomesAClick()
    {
        var log = new List<string>();
        var (host, scene) = TestScene.Start();
        scene.Add(new Probe(log, "button"));
        host.Input.SetPointer(new Vector2(10, 10), true);
        host.Frame();

        // Pausing cancels the held press at once or by the next frame, so the release that follows
        // while paused has no press left to finish.
        host.Pause();
        host.Input.SetPointer(new Vector2(10, 10), false);
        host.Frame();
        host.Resume();
        host.Frame();

        Assert.Equal(["button:down", "button:cancel"], log);
    }

    [Fact]
    public void TheBackKeyIsSeenForExactlyOneFrame()
    {
        var (host, scene) = TestScene.Start();
        var seen = new List<bool>();
        scene.Add(new BackWatcher(seen));

        host.Frame();
        host.PressBack();
        host.Frame();

        Assert.Equal([false, true, false], seen);
    }

    private sealed class BackWatcher(List<bool> seen) : Node
    {
        /// <summary>
        /// Adds one entry per update, so the list shows in which frame the key was visible.
        /// </summary>
        public override void Update(double dt) => seen.Add(Host!.Input.BackPressed);
    }
}
