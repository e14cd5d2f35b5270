namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "topBanner": the offers above the lobby.</summary>
public sealed class BannerOfferResponse : IServerResponse
{
    public string? type;
    public Kobrin.Protocol.Game.ErrorData? error;
    public BannerOfferData? data;
}
