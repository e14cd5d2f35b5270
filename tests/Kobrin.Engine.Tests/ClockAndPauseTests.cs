/*
 * Separates the two times a HeadlessHost keeps: wall time from its TimeProvider, and frame time,
 * which adds up what each frame contributes. Pausing stops frame time, routines and posted work
 * but not the wall clock, and HoldClock stops frame time while real work is under way. The tests
 * set up a host, run it for a known number of frames or seconds and compare both times. Count and
 * WaitThen are small routines that make the passing of frames visible.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class ClockAndPauseTests
{
    [Fact]
    public void WallTimeComesFromTheTimeProviderInAllItsUnits()
    {
        var host = new HeadlessHost();
        var start = host.Time.GetUtcNow();

        Assert.Equal(start.UtcTicks, host.Clock.Ticks);
        Assert.Equal(start.ToUnixTimeMilliseconds(), host.Clock.MillisecondsTimestamp);
        host.RunSeconds(2);
        Assert.Equal(2.0, (host.Clock.UtcNow - start).TotalSeconds, 3);
        Assert.Equal(2.0, host.Clock.Time, 9);
        Assert.Equal(1d / 60, host.Clock.DeltaTime, 12);
    }

    [Fact]
    public void TimeAwayIsSeenOnlyOnTheWallClock()
    {
        var host = new HeadlessHost();
        var stamps = new List<long>();
        host.Paused += () => stamps.Add(host.Clock.Ticks);
        host.Resumed += () => stamps.Add(host.Clock.Ticks);
        host.RunSeconds(1);

        host.Pause();
        // A second Pause, like the second Resume below, must not raise its event again; two stamps
        // in total prove it.
        host.Pause();
        host.RunSeconds(5); // a backend that keeps ticking while minimised
        host.Time.Advance(TimeSpan.FromSeconds(25));
        host.Resume();
        host.Resume();
        host.Frame(40); // a backend whose first frame back reports the whole time away

        Assert.Equal(2, stamps.Count);
        // The wall clock saw the 5 seconds run while paused and the 25 advanced by hand.
        Assert.Equal(30.0, TimeSpan.FromTicks(stamps[1] - stamps[0]).TotalSeconds, 3);
        // One second ran before the pause, the paused time adds nothing, and the frame of 40
        // seconds is cut to 0.1, giving 1.1.
        Assert.Equal(1.1, host.Clock.Time, 9);
    }

    [Fact]
    public async Task AHeldClockWaitsForTheRealWorkWhileFramesGoOn()
    {
        var host = new HeadlessHost();
        var reply = new TaskCompletionSource();
        // Starts below zero so that a handler that never ran cannot be mistaken for one that ran
        // at time 0.
        var handled = -1.0;
        host.HoldClock = () => !reply.Task.IsCompleted;
        host.Routines.Start(Handle());
        var answer = Task.Run(async () =>
        {
            await Task.Delay(50);
            // The reply is completed through the dispatcher, so posted work must go on running
            // while the clock is held; otherwise the hold would never end.
            host.Dispatcher.Post(reply.SetResult);
        });

        host.RunSeconds(1);

        // About 50 ms of real time went by, but the handler still ran at frame time 0, and the
        // full second was counted afterwards.
        Assert.Equal(0.0, handled, 9);
        Assert.Equal(1.0, host.Clock.Time, 9);
        await answer;

        IEnumerator<Wait> Handle()
        {
            yield return Wait.For(reply.Task);
            handled = host.Clock.Time;
        }
    }

    [Fact]
    public async Task PumpUntilWaitsForRealWorkWithoutMovingTheClockAndNamesTheStateWhenItGivesUp()
    {
        var host = new HeadlessHost();
        var reply = Task.Run(async () => await Task.Delay(30));

        host.PumpUntil(() => reply.IsCompleted);
        var failure = Assert.Throws<TimeoutException>(() => host.PumpUntil(() => false, realSeconds: 0.05, state: () => "socket closed"));

        Assert.Equal(0.0, host.Clock.Time, 9);
        Assert.Contains("socket closed", failure.Message);
        await reply;
    }

    [Fact]
    public void AHoldThatNeverEndsFailsTheFrame()
    {
        var host = new HeadlessHost { HoldClock = () => true, HoldLimit = TimeSpan.FromMilliseconds(20) };

        Assert.Throws<TimeoutException>(() => host.Frame());
        // A frame of zero length goes through although the hold is still in force, as it has no
        // time to add.
        host.Frame(0);
    }

    [Fact]
    public void AFaultyPauseListenerIsReportedAndThePauseStillHappens()
    {
        // With ThrowOnError off, the host collects failures in Errors, where the test can inspect
        // them.
        var host = new HeadlessHost { ThrowOnError = false };
        var resumed = false;
        host.Paused += () => throw new InvalidOperationException("ticker broke");
        host.Resumed += () => resumed = true;

        host.Pause();
        host.Resume();

        Assert.True(resumed);
        Assert.Contains("ticker broke", Assert.Single(host.Errors).Message);
    }

    [Fact]
    public void NothingButDrawingRunsWhilePaused()
    {
        var host = new HeadlessHost();
        var ticks = 0;
        host.Routines.Start("count", Count(() => ticks++));
        var posted = false;
        host.RunFrames(3);

        host.Pause();
        host.Dispatcher.Post(() => posted = true);
        host.RunSeconds(2);
        // Still 3, the count from the frames before the pause; the post is kept and runs in the
        // first frame after Resume.
        Assert.Equal(3, ticks);
        Assert.False(posted);
        Assert.Equal(0, host.Clock.DeltaTime);

        host.Resume();
        host.Frame();
        Assert.Equal(4, ticks);
        Assert.True(posted);
    }

    [Fact]
    public void WaitSecondsCountsFrameTimeSoTimeAwayDoesNotShortenIt()
    {
        var host = new HeadlessHost();
        var done = false;
        host.Routines.Start("wait", WaitThen(3, () => done = true));
        host.RunSeconds(1);

        // If the ten minutes away counted, the wait of 3 seconds would be over at once. Only 1 +
        // 1.9 = 2.9 seconds have passed at the first check, and the last 0.1 completes it.
        host.Background(TimeSpan.FromMinutes(10));
        host.RunSeconds(1.9);
        Assert.False(done);
        host.RunSeconds(0.1);
        Assert.True(done);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    [InlineData(double.PositiveInfinity)]
    public void ABadFrameTimeCountsAsZero(double dt)
    {
        var host = new HeadlessHost();
        host.Tick(dt);
        Assert.Equal(0, host.Clock.Time);
        // The frame itself still counts; just its time is dropped.
        Assert.Equal(1, host.Clock.FrameCount);
    }

    private static IEnumerator<Wait> Count(Action each)
    {
        while (true)
        {
            // Yields before the call, so starting the routine counts nothing and three frames give
            // exactly three ticks.
            yield return Wait.Frame;
            each();
        }
    }

    private static IEnumerator<Wait> WaitThen(double seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
