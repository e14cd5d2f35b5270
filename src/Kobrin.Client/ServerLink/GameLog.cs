using System.Diagnostics;
using System.Globalization;

namespace Kobrin.Client.ServerLink;

/// <summary>
/// Diagnostic lines at three levels. Calls vanish from release builds; a debug build writes to a file once
/// <see cref="WriteToFile"/> has named the data folder, and every line passes the redactor first.
/// </summary>
public static class GameLog
{
    public const string FileName = "kobrin-debug.log";

    private static readonly object Gate = new();
    private static StreamWriter? writer;
    private static TimeProvider time = TimeProvider.System;

    /// <summary>Every line as written, already redacted: for a debug console, or a test that reads what was logged.</summary>
    public static event Action<string>? LineWritten;

    /// <summary>Starts writing to the log file in the data folder (appending); the clock stamps each line.</summary>
    [Conditional("DEBUG")]
    public static void WriteToFile(string dataDir, TimeProvider? clock = null)
    {
        Directory.CreateDirectory(dataDir);
        var stream = new FileStream(Path.Combine(dataDir, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        lock (Gate)
        {
            writer?.Dispose();
            writer = new StreamWriter(stream) { AutoFlush = true };
            time = clock ?? TimeProvider.System;
        }
    }

    [Conditional("DEBUG")]
    public static void LogMessage(string text) => Write("message", text);

    [Conditional("DEBUG")]
    public static void LogWarning(string text) => Write("warning", text);

    [Conditional("DEBUG")]
    public static void LogError(string text) => Write("error", text);

    private static void Write(string level, string text)
    {
        var listeners = LineWritten;
        if (Volatile.Read(ref writer) is null && listeners is null)
            return;
        var line = "[" + level + "] " + LogRedactor.Redact(text ?? "");
        listeners?.Invoke(line);
        lock (Gate)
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
}
