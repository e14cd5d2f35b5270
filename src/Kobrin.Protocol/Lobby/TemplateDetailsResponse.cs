/*
 * Wraps the details of one template; "type" has no default, so the sender sets it.
 */
namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "templateDetails".</summary>
public sealed class TemplateDetailsResponse : IServerResponse
{
    public string? type;
    public TemplateDetailsResponseData? data;
}
