namespace Kobrin.Engine;

/// <summary>
/// Runs iterator routines on the main thread, one step per frame at most. A routine runs to its first
/// yield inside <see cref="Start(string, IEnumerator{Wait}, Node?)"/>, like a coroutine does.
/// </summary>
public sealed class RoutineRunner
{
    // Frame time is a sum of doubles: 60 steps of 1/60 may fall a hair short of 1.
    private const double TimeTolerance = 1e-9;

    private readonly EngineClock clock;
    private readonly List<Routine> routines = new();
    private readonly Dictionary<string, Routine> named = new(StringComparer.Ordinal);

    public RoutineRunner(EngineClock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>A routine threw; it has been stopped. Without a listener the exception propagates.</summary>
    public event Action<Exception>? Error;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in routines) if (r.IsRunning) n++;
            return n;
        }
    }

    /// <summary>Starts a named routine; one already running under that name is stopped first.</summary>
    public Routine Start(string name, IEnumerator<Wait> routine, Node? owner = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(routine);
        Stop(name);
        var r = new Routine(this, name, routine, owner);
        named[name] = r;
        return Launch(r);
    }

    public Routine Start(IEnumerator<Wait> routine, Node? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Launch(new Routine(this, null, routine, owner));
    }

    public bool IsRunning(string name) => named.TryGetValue(name, out var r) && r.IsRunning;

    public bool Stop(string name)
    {
        if (!named.TryGetValue(name, out var r)) return false;
        Stop(r);
        return true;
    }

    public void StopAll()
    {
        for (var i = 0; i < routines.Count; i++) Stop(routines[i]);
    }

    internal void Stop(Routine r)
    {
        if (!r.IsRunning) return;
        End(r);
    }

    internal void Tick()
    {
        var frame = clock.FrameCount;
        // Routines started during this loop are appended and have already taken this frame's step.
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (r.Owner is { IsDestroyed: true }) { End(r); continue; }
            bool ready;
            try { ready = IsReady(r); }
            catch (Exception e) { Fail(r, e); continue; }
            if (ready) Step(r);
        }
        routines.RemoveAll(static r => !r.IsRunning);
    }

    private Routine Launch(Routine r)
    {
        routines.Add(r);
        Step(r);
        return r;
    }

    private bool IsReady(Routine r)
    {
        var w = r.Waiting;
        if (w is null) return true;
        return w.Kind switch
        {
            Wait.WaitKind.Seconds => clock.Time + TimeTolerance >= r.ResumeAt,
            Wait.WaitKind.Until => w.Condition!(),
            Wait.WaitKind.Task => w.PendingTask!.IsCompleted,
            _ => true,
        };
    }

    private void Step(Routine r)
    {
        r.LastStepFrame = clock.FrameCount;
        r.Waiting = null;
        r.IsStepping = true;
        try
        {
            while (true)
            {
                var top = r.Top;
                var moved = top.MoveNext();
                if (!r.IsRunning) return;
                if (!moved)
                {
                    if (r.Pop()) continue;
                    End(r);
                    return;
                }
                var w = top.Current;
                if (w is { Kind: Wait.WaitKind.Routine })
                {
                    r.Push(w.Nested!);
                    continue;
                }
                r.Waiting = w;
                if (w is { Kind: Wait.WaitKind.Seconds }) r.ResumeAt = clock.Time + w.Duration;
                return;
            }
        }
        catch (Exception e)
        {
            Fail(r, e);
        }
        finally
        {
            r.IsStepping = false;
            if (!r.IsRunning) r.DisposeAll();
        }
    }

    private void Fail(Routine r, Exception e)
    {
        End(r);
        if (Error is null) throw new InvalidOperationException($"routine '{r.Name ?? "(anonymous)"}' failed", e);
        Error(new InvalidOperationException($"routine '{r.Name ?? "(anonymous)"}' failed: {e.Message}", e));
    }

    private void End(Routine r)
    {
        r.IsRunning = false;
        if (r.Name is not null && named.TryGetValue(r.Name, out var current) && ReferenceEquals(current, r))
            named.Remove(r.Name);
        // An iterator cannot be disposed from inside its own MoveNext; Step disposes it when it returns.
        if (!r.IsStepping) r.DisposeAll();
    }
}
