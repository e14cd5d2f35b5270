namespace Kobrin.Protocol.Support;

/// <summary>Reply "createSupportTicket": the ticket opened for the player.</summary>
public sealed class NeedHelpResponse : IServerResponse
{
    public string? type;
    public NeedHelpResponseData? data;
}
