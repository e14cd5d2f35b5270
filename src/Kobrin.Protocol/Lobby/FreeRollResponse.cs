namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "playFreeRoll": the super-cash tier was unlocked.</summary>
public sealed class FreeRollResponse : IServerResponse
{
    public string? type;
    public ResponseData? data;
}
