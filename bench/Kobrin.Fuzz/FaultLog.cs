using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using Kobrin.Client.Platform;
using Kobrin.Client.ServerLink;

namespace Kobrin.Fuzz;

/// <summary>
/// Collects the faults of a run: errors the server logs (through the logging event source, so nothing about the
/// server changes), failures the client's dispatch logs for a handler, and exceptions nobody caught.
/// </summary>
public sealed class FaultLog : EventListener
{
    private readonly ConcurrentQueue<string> _faults = new();
    private int _count;

    public FaultLog()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Add("unhandled: " + e.ExceptionObject);
        TaskScheduler.UnobservedTaskException += (_, e) => Add("unobserved task: " + e.Exception.InnerException);
    }

    public int Count => Volatile.Read(ref _count);

    /// <summary>Counts the failures a client app's log reports for a handler.</summary>
    public void Watch(GameLog log) => log.LineWritten += OnClientLine;

    /// <summary>The first faults seen, for the report.</summary>
    public IEnumerable<string> Samples => _faults.Take(5);

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The formatted message of every log entry at Error or above.
        if (source.Name == "Microsoft-Extensions-Logging")
            EnableEvents(source, EventLevel.Error, (EventKeywords)4);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "FormattedMessage" || e.Payload is null)
            return;
        var names = e.PayloadNames!;
        string Field(string name) => names.IndexOf(name) is var i and >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
        Add("server " + Field("LoggerName") + ": " + Field("FormattedMessage"));
    }

    private void OnClientLine(string line)
    {
        if (line.StartsWith("[error] handler of ", StringComparison.Ordinal))
            Add("client " + line[..Math.Min(line.Length, 400)]);
    }

    public void Add(string fault)
    {
        if (Interlocked.Increment(ref _count) <= 50)
            _faults.Enqueue(fault);
    }
}
