using System.Diagnostics;

namespace Kobrin.Client.Platform;

/// <summary>Hands web pages to the desktop's default browser through xdg-open.</summary>
public sealed class XdgUrlOpener(string command = "xdg-open") : IUrlOpener
{
    public bool Open(string? url) => WebUrl.TryParse(url, out var uri) && Launch(uri.AbsoluteUri);

    public bool OpenMail(string? address, string subject, string body = "") => WebUrl.TryMailTo(address, subject, out var mailTo, body) && Launch(mailTo);

    private bool Launch(string target)
    {
        // The target goes as one argument, never through a shell, so no part of it is read as a command.
        var start = new ProcessStartInfo(command) { UseShellExecute = false };
        start.ArgumentList.Add(target);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }
}
