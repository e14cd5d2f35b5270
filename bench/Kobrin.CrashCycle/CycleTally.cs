/*
 * Bots on parallel tasks raise the public fields with Interlocked, which needs them by reference;
 * Problem also keeps a text under _gate, and Problems hands out a copy.
 */
namespace Kobrin.CrashCycle;

/// <summary>The counts of a run, shared by the bots.</summary>
public sealed class CycleTally
{
    private readonly object _gate = new();
    private readonly List<string> _problems = [];

    public int Confirmed;
    public int Recovered;
    public int Games;
    public int Resumed;
    public int Lost;
    public int Corrupted;
    public int NotResumable;

    public void Problem(ref int counter, string what)
    {
        Interlocked.Increment(ref counter);
        lock (_gate)
        {
            // An eleventh problem still raises its counter, but its text is dropped.
            if (_problems.Count < 10)
                _problems.Add(what);
        }
    }

    public IReadOnlyList<string> Problems
    {
        get
        {
            lock (_gate)
                return [.. _problems];
        }
    }
}
