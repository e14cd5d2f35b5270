/*
 * Tells how an offer or a creative is shown; BannerOfferDetail and CreativeDetail share it, so a
 * change reaches both replies.
 */
namespace Kobrin.Protocol.Lobby;

/// <summary>Presentation of an offer.</summary>
public sealed class ConfigData
{
    public bool is_visible;
    public string? redirect_url;
    public int ordering_preference;
    public string? image_url;
    public string? category;
    public int scroll_to_tournament_template_id;
    public List<int>? unlock_template_ids;
}
