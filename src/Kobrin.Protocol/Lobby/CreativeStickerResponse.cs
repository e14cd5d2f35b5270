namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "creatives": the pictures the server offers for one place of the app.</summary>
public sealed class CreativeStickerResponse : IServerResponse
{
    public string? type;
    public Kobrin.Protocol.Game.ErrorData? error;
    public CreativeData? data;
}
