namespace Kobrin.Engine;

/// <summary>
/// The one way from other threads onto the main thread: a lock-guarded FIFO of actions and routines,
/// emptied once per frame. Work posted while the queue is being emptied waits for the next frame.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly object gate = new();
    private readonly RoutineRunner routines;
    private List<Item> pending = new();
    private List<Item> draining = new();

    public MainThreadDispatcher(RoutineRunner routines)
    {
        this.routines = routines ?? throw new ArgumentNullException(nameof(routines));
    }

    /// <summary>A posted action threw; the rest of the queue still runs. Without a listener the exception propagates.</summary>
    public event Action<Exception>? Error;

    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate) pending.Add(new Item(action, null));
    }

    /// <summary>Queues a routine; it is started on the main thread when the queue is emptied.</summary>
    public void Post(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        lock (gate) pending.Add(new Item(null, routine));
    }

    internal void RunPending()
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            (pending, draining) = (draining, pending);
        }
        try
        {
            for (var i = 0; i < draining.Count; i++)
            {
                var item = draining[i];
                try
                {
                    if (item.Action is not null) item.Action();
                    else routines.Start(item.Routine!);
                }
                catch (Exception e) when (Error is not null)
                {
                    Error(new InvalidOperationException($"posted work failed: {e.Message}", e));
                }
            }
        }
        finally
        {
            draining.Clear();
        }
    }

    private readonly record struct Item(Action? Action, IEnumerator<Wait>? Routine);
}
