using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kobrin.Client.Platform;

/// <summary>
/// Reads the development SMS outbox (one JSON object a line: "to", "text", "sent_at") that a local server
/// appends to, picking up only what was written after the reader was created.
/// </summary>
public sealed class SmsOutboxReader
{
    private readonly string path;
    private long consumed;

    public SmsOutboxReader(string path)
    {
        this.path = path;
        // Messages of earlier runs must never fill a code into this run's login.
        consumed = File.Exists(path) ? new FileInfo(path).Length : 0;
    }

    /// <summary>
    /// The code (first group of <paramref name="pattern"/>) of the newest message to <paramref name="number"/>
    /// written since the last call, or null. Lines for other numbers and lines that are not valid JSON are passed over.
    /// </summary>
    public string? TakeCode(string number, Regex pattern)
    {
        var wanted = Digits(number);
        if (wanted.Length == 0)
            return null;
        string? code = null;
        foreach (var line in ReadNewLines())
        {
            if (!TryRead(line, out var to, out var text) || !Digits(to).EndsWith(wanted, StringComparison.Ordinal))
                continue;
            var match = pattern.Match(text);
            if (match.Success)
                code = match.Groups.Count > 1 ? match.Groups[1].Value : match.Value;
        }
        return code;
    }

    private List<string> ReadNewLines()
    {
        var lines = new List<string>();
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (stream.Length < consumed)
                consumed = 0; // the file was replaced: read it from its start
            stream.Seek(consumed, SeekOrigin.Begin);
            var bytes = new byte[stream.Length - consumed];
            stream.ReadExactly(bytes);
            // A line still being written has no newline yet; it is read whole on a later call.
            var end = Array.LastIndexOf(bytes, (byte)'\n');
            if (end < 0)
                return lines;
            consumed += end + 1;
            lines.AddRange(Encoding.UTF8.GetString(bytes, 0, end).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No outbox yet, or it cannot be read now: nothing to take.
        }
        return lines;
    }

    private static bool TryRead(string line, out string to, out string text)
    {
        to = text = "";
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("to", out var toElement) || toElement.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("text", out var textElement) || textElement.ValueKind != JsonValueKind.String)
                return false;
            to = toElement.GetString()!;
            text = textElement.GetString()!;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string Digits(string text) => new(text.Where(char.IsAsciiDigit).ToArray());
}
