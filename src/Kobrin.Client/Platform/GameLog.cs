using System.Diagnostics;
using System.Globalization;

namespace Kobrin.Client.Platform;

/// <summary>
/// Diagnostic lines at three levels, one log per app. Calls vanish from release builds; a debug build writes to a
/// file once <see cref="WriteToFile"/> has named the data folder, and every line passes the redactor first.
/// </summary>
public sealed class GameLog : IDisposable
{
    public const string FileName = "kobrin-debug.log";

    private readonly object gate = new();
    private StreamWriter? writer;
    private TimeProvider time = TimeProvider.System;

    /// <summary>The secrets this log keeps out of its lines.</summary>
    public LogRedactor Redactor { get; } = new();

    /// <summary>Every line as written, already redacted: for a debug console, or a test that reads what was logged.</summary>
    public event Action<string>? LineWritten;

    /// <summary>Starts writing to the log file in the data folder (appending); the clock stamps each line.</summary>
    [Conditional("DEBUG")]
    public void WriteToFile(string dataDir, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(dataDir);
        var stream = new FileStream(Path.Combine(dataDir, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        lock (gate)
        {
            writer?.Dispose();
            writer = new StreamWriter(stream) { AutoFlush = true };
            time = clock ?? TimeProvider.System;
        }
    }

    [Conditional("DEBUG")]
    public void LogMessage(string text) => Write("message", text);

    [Conditional("DEBUG")]
    public void LogWarning(string text) => Write("warning", text);

    [Conditional("DEBUG")]
    public void LogError(string text) => Write("error", text);

    private void Write(string level, string text)
    {
        var listeners = LineWritten;
        if (Volatile.Read(ref writer) is null && listeners is null)
            return;
        var line = "[" + level + "] " + Redactor.Redact(text ?? "");
        listeners?.Invoke(line);
        lock (gate)
        {
            if (writer is null)
                return;
            var stamp = time.GetUtcNow().ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
            try
            {
                writer.WriteLine(stamp + " " + line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the line is lost.
            }
        }
    }

    /// <summary>Closes the log file; later lines go only to listeners.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }
}
