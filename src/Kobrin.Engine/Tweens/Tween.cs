/*
 * Drives one node property, or a number handed to a setter, from a start to an end value.
 * TweenRunner calls Evaluate with the clock's time on each tick and drops the tween once IsAlive
 * is false. Evaluate turns elapsed time into a fraction, which Apply eases and writes. Begin has
 * to come before Apply, since it captures a node tween's start value. Reaching the end and Kill
 * with complete both go through Finish, which runs the callbacks.
 */
namespace Kobrin.Engine;

/// <summary>
/// A change of one property over time, held as data (start time, duration, values) and evaluated against the
/// frame clock, so the state at any moment is exact however the frames fall. The start value is read from the
/// node when the tween begins, after any delay.
/// </summary>
public sealed class Tween
{
    private const double TimeTolerance = 1e-9;

    private readonly Action<float>? setter;
    private readonly TweenProperty property;
    private Vector4 from;
    private readonly Vector4 to;
    private bool started;
    private Action? onComplete;

    internal Tween(Node target, TweenProperty property, Vector4 to, double start, double duration, Ease ease)
    {
        Target = target;
        this.property = property;
        this.to = to;
        StartTime = start;
        Duration = duration;
        Ease = ease;
    }

    internal Tween(float from, float to, Action<float> setter, double start, double duration, Ease ease)
    {
        this.setter = setter;
        this.from = new Vector4(from, 0, 0, 0);
        this.to = new Vector4(to, 0, 0, 0);
        // The start value is given here, so Begin must return early: it would otherwise read from
        // a null Target.
        started = true;
        StartTime = start;
        Duration = duration;
        Ease = ease;
    }

    public Node? Target { get; }
    public double StartTime { get; private set; }
    public double Duration { get; }
    public Ease Ease { get; }

    /// <summary>Number of runs; -1 repeats until killed.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }

    public bool IsAlive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal TweenRunner? Runner { get; set; }

    public Tween OnComplete(Action action)
    {
        onComplete += action ?? throw new ArgumentNullException(nameof(action));
        return this;
    }

    public Tween SetDelay(double seconds)
    {
        if (started && setter is null) throw new InvalidOperationException("a tween that has begun cannot be delayed");
        StartTime += Math.Max(0, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), "loops must be positive, or -1 for endless");
        Loops = loops;
        LoopType = type;
        return this;
    }

    /// <summary>Stops the tween where it is, or with <paramref name="complete"/> jumps to its end value and runs the completion callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (!complete)
        {
            IsAlive = false;
            return;
        }
        Begin();
        Apply(EndFraction);
        Finish();
    }

    internal void Evaluate(double time)
    {
        // A destroyed target ends the tween without callbacks, and IsComplete stays false.
        if (Target is { IsDestroyed: true })
        {
            IsAlive = false;
            return;
        }
        var elapsed = time - StartTime;
        if (elapsed < -TimeTolerance) return;
        Begin();
        var total = Loops < 0 ? double.PositiveInfinity : Duration * Loops;
        // Testing Duration first keeps zero out of the divisions below; a zero-length tween ends
        // at once, even an endless one.
        if (Duration <= 0 || elapsed + TimeTolerance >= total)
        {
            Apply(EndFraction);
            Finish();
            return;
        }
        // With Duration 2 and elapsed 2.5, cycle is 1 and fraction 0.25; Yoyo runs odd cycles
        // backwards, giving 0.75.
        var cycle = Math.Floor(elapsed / Duration);
        var fraction = (elapsed - cycle * Duration) / Duration;
        if (LoopType == LoopType.Yoyo && cycle % 2 == 1) fraction = 1 - fraction;
        Apply(fraction);
    }

    /// <summary>
    /// An even count of yoyo runs ends back at the start value: 2 loops give 0, 3 give 1. An
    /// endless tween completed by Kill lands on 1.
    /// </summary>
    private double EndFraction => LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0 : 1;

    private void Begin()
    {
        if (started) return;
        started = true;
        from = TweenTrack.Read(Target!, property);
    }

    private void Apply(double fraction)
    {
        if (setter is not null) setter(from.X + (to.X - from.X) * (float)Easing.Apply(Ease, fraction));
        else TweenTrack.Apply(Target!, property, from, to, Ease, fraction);
    }

    private void Finish()
    {
        // Cleared before the callbacks run, so a Kill from inside one returns at once instead of
        // finishing twice.
        IsAlive = false;
        IsComplete = true;
        var callbacks = onComplete;
        onComplete = null;
        if (callbacks is null) return;
        // Report wraps the exception for the runner's Error listeners, or throws if there are
        // none.
        try { callbacks(); }
        catch (Exception e) when (Runner is not null) { Runner.Report(e); }
    }
}
