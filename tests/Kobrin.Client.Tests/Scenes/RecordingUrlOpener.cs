using Kobrin.Client.Platform;

namespace Kobrin.Client.Tests.Scenes;

/// <summary>Keeps what the app asked to open; a test machine has no browser to hand it to.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string? url)
    {
        if (!WebUrl.TryParse(url, out var uri))
            return false;
        Opened.Add(uri.AbsoluteUri);
        return true;
    }

    public bool OpenMail(string? address, string subject, string body = "")
    {
        if (!WebUrl.TryMailTo(address, subject, out var mailTo, body))
            return false;
        Opened.Add(mailTo);
        return true;
    }
}
