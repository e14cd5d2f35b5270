using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.Engine.Headless;

/// <summary>
/// The engine loop without a window, on a fake clock: each frame advances wall time and frame time by the
/// same step, so seconds of waiting take no real time. Input helpers go through the player's own path.
/// An error inside a frame (routine, posted action, node) fails the test at the end of that frame.
/// </summary>
public class HeadlessHost : Host
{
    public const double FrameTime = 1d / 60;

    /// <summary>Where a host's own clock starts: a fixed day and hour, so that what depends on the time of day is the same on every run.</summary>
    public static readonly DateTimeOffset DefaultStart = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    private readonly List<Exception> errors = new();
    private int reported;

    public HeadlessHost() : this(new FakeTimeProvider(DefaultStart)) { }

    public HeadlessHost(FakeTimeProvider time) : base(time, new RecordingRenderer(), new RecordingAudio())
    {
        Time = time;
        Error += errors.Add;
    }

    public FakeTimeProvider Time { get; }
    public RecordingRenderer Recorder => (RecordingRenderer)Renderer;
    public RecordingAudio RecordedAudio => (RecordingAudio)Audio;

    /// <summary>When false, errors are only collected in <see cref="Errors"/> (for tests of the error path itself).</summary>
    public bool ThrowOnError { get; set; } = true;
    public IReadOnlyList<Exception> Errors => errors;

    /// <summary>
    /// While it returns true, a frame that would move the clock first runs frames that do not, until it returns
    /// false: the app waits on real work outside the loop (a reply on its way, a scene built on a worker), and how
    /// long that takes in real time, which grows with the machine's load, must not count on the fake clock.
    /// </summary>
    public Func<bool>? HoldClock { get; set; }

    /// <summary>Real time a hold may last before the frame fails: real work that never ends is a fault, not a wait.</summary>
    public TimeSpan HoldLimit { get; set; } = TimeSpan.FromSeconds(30);

    public void Frame(double dt = FrameTime)
    {
        if (dt > 0)
        {
            WaitWhileHeld();
            Time.Advance(TimeSpan.FromSeconds(dt));
        }
        Tick(dt);
    }

    private void WaitWhileHeld()
    {
        if (HoldClock is not { } held || !held()) return;
        var watch = Stopwatch.StartNew();
        do
        {
            if (watch.Elapsed > HoldLimit)
                throw new TimeoutException($"the clock was held for {HoldLimit.TotalSeconds} s of real time: the work it waited on did not end");
            // Frames go on meanwhile, so replies already posted are handled and a finished scene is swapped in.
            Tick(0);
            Thread.Sleep(1);
        } while (held());
    }

    public void RunFrames(int count, double dt = FrameTime)
    {
        for (var i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs whole frames until at least that much frame time has passed.</summary>
    public void RunSeconds(double seconds, double dt = FrameTime) =>
        RunFrames((int)Math.Ceiling(seconds / dt - 1e-6), dt);

    /// <summary>Runs frames until the condition holds (checked before each frame); throws when it does not within the budget.</summary>
    public int RunUntil(Func<bool> condition, double maxSeconds = 10, double dt = FrameTime)
    {
        var budget = (int)Math.Ceiling(maxSeconds / dt);
        for (var frames = 0; frames <= budget; frames++)
        {
            if (condition()) return frames;
            Frame(dt);
        }
        throw new TimeoutException($"condition not met within {maxSeconds} s of frame time");
    }

    /// <summary>
    /// Runs frames of <paramref name="frameTime"/> (0: the clock stands still) until the condition holds, while real
    /// work outside the loop (a reply, a scene built on its worker) goes on; throws when it does not hold within
    /// <paramref name="realSeconds"/> of real time, with what <paramref name="state"/> tells of the app then.
    /// </summary>
    public void PumpUntil(Func<bool> condition, double realSeconds = 10, double frameTime = 0, Func<string>? state = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException($"condition not met within {realSeconds} s" + (state is null ? "" : $" ({state()})"));
            Frame(frameTime);
            Thread.Sleep(1);
        }
    }

    /// <summary>Presses and releases the pointer on the centre of the node, one frame each.</summary>
    public void Tap(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!node.ActiveInHierarchy) throw new InvalidOperationException($"cannot tap '{node.Name}': it is not active");
        Tap(node.WorldRect.Center);
    }

    public void Tap(Vector2 point)
    {
        Input.SetPointer(point, true);
        Frame();
        Input.SetPointer(point, false);
        Frame();
    }

    /// <summary>Presses at one point, moves to the other over some frames and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        steps = Math.Max(1, steps);
        Input.SetPointer(from, true);
        Frame();
        for (var i = 1; i <= steps; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            Frame();
        }
        Input.SetPointer(to, false);
        Frame();
    }

    public void Wheel(Vector2 at, float delta)
    {
        Input.SetPointer(at, Input.PointerDown);
        Input.AddWheel(delta);
        Frame();
    }

    public void PressBack()
    {
        Input.PressBack();
        Frame();
    }

    /// <summary>Types the text in one frame; '\b' is a backspace and '\n' the submit key.</summary>
    public void TypeText(string text)
    {
        foreach (var c in text)
        {
            if (c == '\b') Input.PressBackspace();
            else if (c == '\n') Input.PressSubmit();
            else Input.AddChar(c);
        }
        Frame();
    }

    /// <summary>Sends the app to the background for that much wall time, during which no frames run, and brings it back.</summary>
    public void Background(TimeSpan away)
    {
        Pause();
        Time.Advance(away);
        Resume();
    }

    /// <summary>Blocks until the scene being built on the worker thread is ready to swap in (or failed); runs no frame.</summary>
    public bool WaitForSceneBuild(double maxRealSeconds = 10) =>
        Scenes.PendingBuild is not { } build || Task.WhenAny(build).Wait(TimeSpan.FromSeconds(maxRealSeconds));

    /// <summary>Loads a scene, waits for its worker-thread build and runs the frame that swaps it in.</summary>
    public Scene LoadScene(string name)
    {
        var done = Scenes.Load(name);
        WaitForSceneBuild();
        Frame();
        if (!done.IsCompletedSuccessfully) throw new InvalidOperationException($"scene '{name}' did not become active", done.Exception);
        return done.Result;
    }

    protected override void OnFrameEnd()
    {
        if (!ThrowOnError || reported == errors.Count) return;
        var fresh = errors.GetRange(reported, errors.Count - reported);
        reported = errors.Count;
        throw fresh.Count == 1 ? fresh[0] : new AggregateException(fresh);
    }
}
