namespace Kobrin.LoadGen;

/// <summary>Lets every bot finish one phase before any starts the next, so each phase is measured on its own.</summary>
public sealed class PhaseGate(int bots)
{
    private readonly int _bots = bots;
    private int _waiting = bots;
    private TaskCompletionSource _open = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public event Action? Opening;

    public Task ArriveAsync(CancellationToken ct)
    {
        var gate = _open;
        if (Interlocked.Decrement(ref _waiting) == 0)
        {
            _waiting = _bots;
            _open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Opening?.Invoke();
            gate.SetResult();
        }
        return gate.Task.WaitAsync(ct);
    }
}
