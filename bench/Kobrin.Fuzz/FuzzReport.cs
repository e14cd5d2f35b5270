using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kobrin.Fuzz;

/// <summary>What one target's run found: inputs, findings by kind with a sample each, memory before and after.</summary>
public sealed class FuzzReport(string target, int inputs, ulong seed)
{
    private readonly ConcurrentDictionary<string, (int Count, string Sample)> _findings = new();
    private readonly ConcurrentDictionary<string, int> _outcomes = new();
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private long _heapAfterWarmUp;
    private long _heapAtEnd;

    public string Target => target;
    public int Failures => _findings.Values.Sum(f => f.Count);

    /// <summary>A fault: a crash, an answer 500, an exception nobody handled, a reply that is no envelope.</summary>
    public void Finding(string kind, string sample) =>
        _findings.AddOrUpdate(kind, _ => (1, sample.Length > 3000 ? sample[..3000] : sample), (_, f) => (f.Count + 1, f.Sample));

    /// <summary>How an input was answered (a status, a reply type): for the figures only.</summary>
    public void Outcome(string outcome) => _outcomes.AddOrUpdate(outcome, 1, (_, n) => n + 1);

    private int _warmedUp;

    /// <summary>Marks the end of the warm-up, once: the heap then is what the rest of the run is compared with.</summary>
    public void WarmedUp()
    {
        if (Interlocked.Exchange(ref _warmedUp, 1) == 0)
            _heapAfterWarmUp = SettledHeap();
    }

    /// <summary>A sample short enough for one line.</summary>
    public static string Clip(string text) => text.Length <= 240 ? text : text[..240] + "…";

    public void Finished()
    {
        _heapAtEnd = SettledHeap();
        _watch.Stop();
        // Flat: what the warm-up left in use may grow by a little slack, never with the number of inputs.
        if (_heapAtEnd > _heapAfterWarmUp + 64L * 1024 * 1024)
            Finding("memory grew", $"{Mib(_heapAfterWarmUp)} -> {Mib(_heapAtEnd)} MiB");
    }

    public void Print(TextWriter output)
    {
        output.WriteLine($"fuzz {target}: {inputs} inputs, seed {seed}, {_watch.Elapsed.TotalSeconds:0.0} s "
            + $"({inputs / Math.Max(0.001, _watch.Elapsed.TotalSeconds):0}/s), heap {Mib(_heapAfterWarmUp)} -> {Mib(_heapAtEnd)} MiB, "
            + $"{Failures} findings");
        output.WriteLine("  answers: " + string.Join(", ", _outcomes.OrderByDescending(o => o.Value).Take(12).Select(o => $"{o.Key} {o.Value}")));
        foreach (var (kind, (count, sample)) in _findings)
            output.WriteLine($"  FOUND {kind} x{count}: {sample}");
    }

    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static string Mib(long bytes) => (bytes / 1024.0 / 1024.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);
}
