using System.Text.RegularExpressions;
using Kobrin.Engine;

namespace Kobrin.Client.Platform;

/// <summary>
/// The desktop stand-in for the phone's SMS retriever: it watches the development outbox of a server on this
/// machine for the number just requested. A desktop has no source for the phone-number hint, so none is given.
/// </summary>
public sealed class OutboxSmsRetriever(Host host, SmsOutboxReader outbox) : ISmsRetriever
{
    public const string RoutineName = "SmsRetriever";
    public const double PollSeconds = 0.25;

    /// <summary>The phone's retriever gives up after five minutes; so does this one.</summary>
    public const double ListenSeconds = 300;

    /// <summary>
    /// The retriever is a local convenience: it only exists for a loopback server whose outbox this process can read.
    /// </summary>
    public static ISmsRetriever For(Host host, Uri server, string? outboxPath) =>
        server.IsLoopback && !string.IsNullOrEmpty(outboxPath)
            ? new OutboxSmsRetriever(host, new SmsOutboxReader(outboxPath))
            : new NoSmsRetriever();

    public void RequestPhoneNumberHint(Action<string, int> onHint)
    {
    }

    public void StartListening(string phoneNumber, string pattern, Action<string, int> onCode)
    {
        Regex regex;
        try
        {
            regex = new Regex(pattern, RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(100));
        }
        catch (ArgumentException)
        {
            return;
        }
        host.Routines.Start(RoutineName, Listen(phoneNumber, regex, onCode));
    }

    public void StopListening() => host.Routines.Stop(RoutineName);

    private IEnumerator<Wait> Listen(string phoneNumber, Regex pattern, Action<string, int> onCode)
    {
        for (var waited = 0.0; waited < ListenSeconds; waited += PollSeconds)
        {
            if (outbox.TakeCode(phoneNumber, pattern) is { } code)
            {
                onCode(code, 0);
                yield break;
            }
            yield return Wait.Seconds(PollSeconds);
        }
    }
}
