/*
 * Checks the routine runner: when each kind of wait resumes, how names replace or stop routines,
 * and what happens on failure or when an owner is destroyed. Routines are iterators yielding Wait
 * values, started on a headless host that advances 60 frames per simulated second, so times can be
 * checked as exact frame counts. The helper iterators at the end supply the usual shapes: wait
 * once, loop for good, or log start, ticks and cleanup.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class RoutineTests
{
    /// <summary>
    /// Seconds times 60 gives the frame, so 2.25 seconds resumes on frame 135. A wait of zero still
    /// takes one frame rather than resuming at once.
    /// </summary>
    [Theory]
    [InlineData(1.0, 60)]
    [InlineData(0.5, 30)]
    [InlineData(2.25, 135)]
    [InlineData(0.0, 1)]
    public void WaitSecondsResumesOnTheFirstFrameAtOrPastTheTime(double seconds, int frames)
    {
        var host = new HeadlessHost();
        var done = false;
        host.Routines.Start("wait", WaitThen(Wait.Seconds(seconds), () => done = true));

        // One frame short of the due time nothing may have happened yet; the single frame after it
        // must be enough.
        host.RunFrames(frames - 1);
        Assert.False(done);
        host.Frame();
        Assert.True(done);
    }

    [Fact]
    public void ConsecutiveWaitsAddUpWithoutDrift()
    {
        var host = new HeadlessHost();
        var ticks = new List<long>();
        host.Routines.Start("loop", Repeat(host, ticks));

        host.RunSeconds(10);

        // Ten waits of a second must land exactly on frames 60, 120 and so on to 600, with no
        // frame lost between one wait and the next.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i * 60), ticks);
    }

    [Fact]
    public void StartingANameThatRunsReplacesItAndRunsItsCleanup()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Routines.Start("monitor", Logged(log, "first"));
        // The old routine is disposed before the new one starts, so first:end comes before
        // second:start. Both are logged before any frame runs, and first never reaches a tick.
        host.Routines.Start("monitor", Logged(log, "second"));
        host.RunFrames(3);

        Assert.Equal(["first:start", "first:end", "second:start", "second:tick", "second:tick", "second:tick"], log);
        Assert.True(host.Routines.IsRunning("monitor"));
        Assert.Equal(1, host.Routines.Count);
    }

    [Fact]
    public void StopByNameEndsItAndTheNameCanBeStartedAgain()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Routines.Start("monitor", Logged(log, "a"));
        host.Frame();

        Assert.True(host.Routines.Stop("monitor"));
        Assert.False(host.Routines.IsRunning("monitor"));
        // Stop reports whether something was running under the name, so a second call gives false.
        Assert.False(host.Routines.Stop("monitor"));
        host.Frame();
        host.Routines.Start("monitor", Logged(log, "b"));
        host.Frame();

        Assert.Equal(["a:start", "a:tick", "a:end", "b:start", "b:tick"], log);
        Assert.True(host.Routines.IsRunning("monitor"));
    }

    [Fact]
    public void ARoutineMayStopOrRestartItselfByName()
    {
        var host = new HeadlessHost();
        var restarts = 0;
        IEnumerator<Wait> Self()
        {
            yield return Wait.Frame;
            // Starts a new copy under the name of the routine that is still executing. The third
            // copy stops itself instead, which leaves restarts at 3.
            if (++restarts < 3) host.Routines.Start("self", Self());
            else host.Routines.Stop("self");
            // A replaced or stopped routine still runs on to this yield, since its body is in the
            // middle of a step. It must not be resumed after that.
            yield return Wait.Frame;
            throw new InvalidOperationException("a stopped routine must not resume");
        }

        host.Routines.Start("self", Self());
        host.RunFrames(10);

        Assert.Equal(3, restarts);
        Assert.False(host.Routines.IsRunning("self"));
    }

    [Fact]
    public void WaitUntilTaskNullAndNestedRoutinesEachResumeWhenDue()
    {
        var host = new HeadlessHost();
        var gate = false;
        var task = new TaskCompletionSource();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add("inner");
            yield return Wait.Seconds(0.5);
            log.Add("inner done");
        }
        IEnumerator<Wait> Outer()
        {
            yield return null!; // the plain-iterator way of waiting one frame
            log.Add("null");
            yield return Wait.Until(() => gate);
            log.Add("until");
            yield return Wait.For(task.Task);
            log.Add("task");
            yield return Wait.For(Inner());
            log.Add("outer done");
        }

        host.Routines.Start("outer", Outer());
        // The null takes one frame, and the closed gate then holds the routine for the remaining
        // ones.
        host.RunFrames(5);
        Assert.Equal(["null"], log);
        gate = true;
        host.Frame();
        Assert.Equal("until", log[^1]);
        host.RunFrames(5);
        // A faulted task counts as finished: the wait ends and the exception is not thrown into
        // the routine.
        task.SetException(new IOException("refused"));
        host.Frame();
        // The nested routine begins in the same frame in which the task wait ends.
        Assert.Equal(["null", "until", "task", "inner"], log);
        // The inner wait is over after 30 frames, and the outer routine goes on in that same
        // frame.
        host.RunSeconds(0.5);
        Assert.Equal("outer done", log[^1]);
        Assert.False(host.Routines.IsRunning("outer"));
    }

    [Fact]
    public void AFailingRoutineIsReportedAndStoppedWhileOthersRunOn()
    {
        var host = new HeadlessHost { ThrowOnError = false };
        var ticks = 0;
        host.Routines.Start("bad", WaitThen(Wait.Frame, () => throw new FormatException("boom")));
        host.Routines.Start("good", Forever(() => ticks++));

        host.RunFrames(3);

        var error = Assert.Single(host.Errors);
        // The report names the routine and carries the original exception inside it.
        Assert.Contains("'bad'", error.Message);
        Assert.IsType<FormatException>(error.InnerException);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void ARoutineOwnedByANodeEndsWithTheNode()
    {
        var host = new HeadlessHost();
        var owner = new Node("owner");
        var ticks = 0;
        // The owner is not part of any scene; destroying it is enough to end the routine.
        host.Routines.Start("owned", Forever(() => ticks++), owner);
        host.RunFrames(2);

        owner.Destroy();
        host.RunFrames(2);

        Assert.Equal(2, ticks);
        Assert.False(host.Routines.IsRunning("owned"));
    }

    private static IEnumerator<Wait> WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator<Wait> Forever(Action each)
    {
        while (true)
        {
            yield return Wait.Frame;
            each();
        }
    }

    private static IEnumerator<Wait> Repeat(HeadlessHost host, List<long> frames)
    {
        // The same Wait object is yielded on each round, so a wait must be reusable and count
        // afresh each time.
        var second = Wait.Seconds(1);
        while (true)
        {
            yield return second;
            frames.Add(host.Clock.FrameCount);
        }
    }

    private static IEnumerator<Wait> Logged(List<string> log, string name)
    {
        log.Add($"{name}:start");
        try
        {
            while (true)
            {
                yield return Wait.Frame;
                log.Add($"{name}:tick");
            }
        }
        finally
        {
            // The loop has no exit, so this runs when the routine is disposed, which is how the
            // tests see a stop or a replacement.
            log.Add($"{name}:end");
        }
    }
}
