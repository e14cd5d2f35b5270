/*
 * Fixes the order of the steps within one host frame. Each test hooks a log entry to every step
 * through a Probe, a routine, a post and a tween, runs a frame and compares the whole log, so a
 * step that moves, repeats or goes missing fails the test.
 */
using Kobrin.Engine;

namespace Kobrin.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void OneFrameRunsInputDispatcherRoutinesTweensUpdateAndDrawInThatOrder()
    {
        var log = new List<string>();
        var (host, scene) = TestScene.Start();
        scene.Add(new Probe(log) { LogFrames = true });
        host.Routines.Start("probe", LogAfterOneFrame(log));
        host.Dispatcher.Post(() => log.Add("dispatcher"));
        // A tween of zero length completes in the first frame it runs, which makes its step
        // visible in a single frame.
        host.Tweens.Move(new Node(), Vector2.One, 0).OnComplete(() => log.Add("tween"));
        host.Input.SetPointer(new Vector2(10, 10), true);

        host.Frame();

        Assert.Equal(["probe:down", "dispatcher", "routine", "tween", "update", "draw"], log);
    }

    [Fact]
    public void PausedFrameOnlyDraws()
    {
        var log = new List<string>();
        var (host, scene) = TestScene.Start();
        scene.Add(new Probe(log) { LogFrames = true });
        host.Routines.Start("probe", LogAfterOneFrame(log));
        host.Dispatcher.Post(() => log.Add("dispatcher"));
        host.Tweens.Move(new Node(), Vector2.One, 0).OnComplete(() => log.Add("tween"));
        host.Pause();
        host.Input.SetPointer(new Vector2(10, 10), true);

        host.Frame();

        // Input, post, routine and tween were all due, so their absence is the effect of the
        // pause.
        Assert.Equal(["draw"], log);
    }

    [Fact]
    public void AFrameCannotBeRunFromInsideAFrame()
    {
        var (host, _) = TestScene.Start();
        host.ThrowOnError = false;
        host.Dispatcher.Post(() => host.Tick(0.1));

        host.Frame();
        // The second frame has to run normally: refusing the nested one must not leave the host
        // believing it is still inside a frame.
        host.Frame();

        Assert.Contains("inside a frame", Assert.Single(host.Errors).InnerException!.Message);
        Assert.Equal(3, host.Clock.FrameCount);
    }

    private static IEnumerator<Wait> LogAfterOneFrame(List<string> log)
    {
        yield return Wait.Frame;
        log.Add("routine");
    }
}
