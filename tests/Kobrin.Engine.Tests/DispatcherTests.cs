/*
 * Shows the dispatcher as the way from any thread onto the main one. Post only queues; the next
 * host frame empties the queue on the thread that runs it. Work posted during that emptying is
 * left for the following frame, and a failing action does not stop those behind it.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class DispatcherTests
{
    [Fact]
    public void PostsFromManyThreadsRunOnceEachInPostingOrderOnTheMainThread()
    {
        var host = new HeadlessHost();
        var seen = new List<(int Thread, int Seq)>();
        var mainThread = Environment.CurrentManagedThreadId;
        var offMain = 0;
        const int threads = 4, each = 500;

        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (var i = 0; i < each; i++)
            {
                // Copies the loop variable, which all closures of the loop would otherwise share
                // and read after it had reached 500.
                var item = (t, i);
                host.Dispatcher.Post(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                    // A plain list needs no lock here, as every action runs on the main thread.
                    seen.Add(item);
                });
            }
        });
        Assert.Empty(seen);
        host.Frame();

        Assert.Equal(threads * each, seen.Count);
        Assert.Equal(0, offMain);
        // Order is guaranteed within each posting thread; how the four threads interleave is left
        // open.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(0, each), seen.Where(s => s.Thread == t).Select(s => s.Seq));
    }

    [Fact]
    public void WorkPostedWhileEmptyingWaitsForTheNextFrameAndRoutinesStartThere()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.Dispatcher.Post(() =>
        {
            log.Add("first");
            host.Dispatcher.Post(() => log.Add("posted during drain"));
        });
        host.Dispatcher.Post(Routine(log));

        host.Frame();
        Assert.Equal(["first", "routine start"], log);
        host.Frame();
        // In the second frame the queue is emptied before routines resume, so the late post comes
        // ahead of the routine.
        Assert.Equal(["first", "routine start", "posted during drain", "routine resumed"], log);
        Assert.Equal(0, host.Dispatcher.PendingCount);
    }

    [Fact]
    public void AFailingActionIsReportedAndTheRestOfTheQueueStillRuns()
    {
        var host = new HeadlessHost { ThrowOnError = false };
        var ran = false;
        host.Dispatcher.Post(() => throw new InvalidDataException("bad message"));
        host.Dispatcher.Post(() => ran = true);

        host.Frame();

        Assert.True(ran);
        // The reported error wraps the exception that was thrown, so the type is checked on
        // InnerException.
        Assert.IsType<InvalidDataException>(Assert.Single(host.Errors).InnerException);
    }

    private static IEnumerator<Wait> Routine(List<string> log)
    {
        log.Add("routine start");
        yield return Wait.Frame;
        log.Add("routine resumed");
    }
}
