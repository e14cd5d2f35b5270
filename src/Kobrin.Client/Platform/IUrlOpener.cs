namespace Kobrin.Client.Platform;

/// <summary>Opens a web page in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when it is an absolute http or https address; returns whether it was handed on.</summary>
    bool Open(string? url);

    /// <summary>Starts an e-mail to <paramref name="address"/> with that subject and body; false when the address is not a plain one.</summary>
    bool OpenMail(string? address, string subject, string body = "");
}
