namespace Kobrin.Engine;

/// <summary>A started routine: a handle to stop it and to ask whether it still runs.</summary>
public sealed class Routine
{
    private readonly RoutineRunner runner;
    private List<IEnumerator<Wait>>? outer;

    internal Routine(RoutineRunner runner, string? name, IEnumerator<Wait> body, Node? owner)
    {
        this.runner = runner;
        Name = name;
        Top = body;
        Owner = owner;
    }

    public string? Name { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>When set, the routine ends once this node is destroyed.</summary>
    public Node? Owner { get; }

    public void Stop() => runner.Stop(this);

    internal IEnumerator<Wait> Top { get; private set; }
    internal Wait? Waiting { get; set; }
    internal double ResumeAt { get; set; }
    internal long LastStepFrame { get; set; } = -1;
    internal bool IsStepping { get; set; }
    private bool disposed;

    internal void Push(IEnumerator<Wait> nested)
    {
        (outer ??= new List<IEnumerator<Wait>>(2)).Add(Top);
        Top = nested;
    }

    /// <summary>Leaves a finished nested routine; false when the outermost one has finished.</summary>
    internal bool Pop()
    {
        if (outer is null || outer.Count == 0) return false;
        Top.Dispose();
        Top = outer[^1];
        outer.RemoveAt(outer.Count - 1);
        return true;
    }

    /// <summary>Runs the iterators' finally blocks, innermost first; a throwing finally cannot stop the others.</summary>
    internal void DisposeAll()
    {
        if (disposed) return;
        disposed = true;
        DisposeQuietly(Top);
        if (outer is null) return;
        for (var i = outer.Count - 1; i >= 0; i--) DisposeQuietly(outer[i]);
        outer.Clear();
    }

    private static void DisposeQuietly(IEnumerator<Wait> e)
    {
        try { e.Dispose(); }
        catch (Exception) { /* the routine is over either way; its cleanup fault must not reach the caller of Stop */ }
    }
}
