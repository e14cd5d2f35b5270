namespace Kobrin.Protocol.Lobby;

/// <summary>Whether a template is entered by watching an ad.</summary>
public sealed class TemplateAd
{
    public bool enable_ad;
}
