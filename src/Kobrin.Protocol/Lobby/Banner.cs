namespace Kobrin.Protocol.Lobby;

/// <summary>An offer banner of the lobby; also carries the tier progression.</summary>
public sealed class Banner
{
    public string? banner_name;
    public OfferDetails? details;
}
