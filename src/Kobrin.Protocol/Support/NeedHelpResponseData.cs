namespace Kobrin.Protocol.Support;

/// <summary>Payload of the ticket reply; the confirmation shows "#" + "ticket_id".</summary>
public sealed class NeedHelpResponseData
{
    public string? status;
    public string? message;
    public string? ticket_id;
}
