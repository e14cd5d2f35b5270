namespace Kobrin.Protocol.Lobby;

/// <summary>Details of one template; "template_id" is decimal text.</summary>
public sealed class TemplateDetailsResponseData
{
    public string? template_id;
    public TemplateAd? ad;
}
