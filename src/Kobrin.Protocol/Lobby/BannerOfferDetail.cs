namespace Kobrin.Protocol.Lobby;

/// <summary>One top-banner offer; "MIGRATE_TO_RMG" marks the migration offer.</summary>
public sealed class BannerOfferDetail
{
    public string? type;
    public string? title;
    public string? description;
    public ConfigData? config;
    public OfferDetails? details;
}
