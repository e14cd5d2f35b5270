using System.Text.Json;
using Kobrin.Server.Hosting;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Sms;

/// <summary>
/// The development SMS channel: each message is one JSON line {"to", "text", "sent_at"} appended to
/// &lt;DataDir&gt;/sms-outbox.jsonl, which the desktop client reads in place of a phone's SMS inbox.
/// </summary>
public sealed class SmsOutbox(IOptions<KobrinOptions> options, TimeProvider clock)
{
    public const string FileName = "sms-outbox.jsonl";
    private static readonly SemaphoreSlim Gate = new(1, 1);

    public string FilePath { get; } = Path.Combine(options.Value.DataDir, FileName);

    public async Task SendAsync(string to, string text, CancellationToken ct = default)
    {
        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["to"] = to,
            ["text"] = text,
            ["sent_at"] = clock.GetUtcNow().ToString("O"),
        }) + "\n";
        await Gate.WaitAsync(ct);
        try
        {
            // The codes are in the clear here: the file is the owner's alone.
            PrivateFiles.Restrict(FilePath);
            await File.AppendAllTextAsync(FilePath, line, CancellationToken.None);
        }
        finally
        {
            Gate.Release();
        }
    }
}
