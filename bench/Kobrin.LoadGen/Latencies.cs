using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kobrin.LoadGen;

/// <summary>
/// Round-trip times of one phase, gathered from every bot, and the rate they were achieved at, with the CPU time
/// the process (bots and server alike) spent and the bytes it allocated per message, and the share of the phase the
/// GC held every thread.
/// </summary>
public sealed class Latencies
{
    private readonly ConcurrentBag<long[]> _perBot = [];
    private long _startTicks;
    private long _endTicks;
    private TimeSpan _cpu;
    private TimeSpan _gcPause;
    private long _allocated;

    public void Start()
    {
        _cpu = Process.GetCurrentProcess().TotalProcessorTime;
        _gcPause = GC.GetTotalPauseDuration();
        _allocated = GC.GetTotalAllocatedBytes();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        _endTicks = Stopwatch.GetTimestamp();
        _cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpu;
        _gcPause = GC.GetTotalPauseDuration() - _gcPause;
        _allocated = GC.GetTotalAllocatedBytes() - _allocated;
    }

    public void Add(long[] ticks) => _perBot.Add(ticks);

    public string Describe(string what)
    {
        var all = _perBot.SelectMany(t => t).Where(t => t > 0).Order().ToArray();
        if (all.Length == 0)
            return $"{what}: no samples";
        var seconds = Stopwatch.GetElapsedTime(_startTicks, _endTicks).TotalSeconds;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{what}: {all.Length} in {seconds:F2} s = {Rate:F0}/s, p50 {Ms(all, 0.50):F2} ms, p99 {Ms(all, 0.99):F2} ms, max {Ms(all, 1):F2} ms, CPU {_cpu.TotalMicroseconds / all.Length:F0} µs/message, {_allocated / 1024.0 / all.Length:F1} KiB allocated/message, GC pause {100 * _gcPause.TotalSeconds / seconds:F0}%");
    }

    public double Rate
    {
        get
        {
            var count = _perBot.Sum(t => t.Count(x => x > 0));
            return count / Stopwatch.GetElapsedTime(_startTicks, _endTicks).TotalSeconds;
        }
    }

    private static double Ms(long[] sorted, double q) =>
        sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)] * 1000.0 / Stopwatch.Frequency;
}
