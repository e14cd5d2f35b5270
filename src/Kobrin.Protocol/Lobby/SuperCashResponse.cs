namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "playSuperCash": the big-cash tier was unlocked.</summary>
public sealed class SuperCashResponse : IServerResponse
{
    public string? type;
    public ResponseData? data;
}
