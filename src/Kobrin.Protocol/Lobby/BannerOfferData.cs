namespace Kobrin.Protocol.Lobby;

/// <summary>The top-banner offers.</summary>
public sealed class BannerOfferData
{
    public List<BannerOfferDetail>? offers;
}
