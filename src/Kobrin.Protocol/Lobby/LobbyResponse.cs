namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "ludoLobby": everything the lobby shows.</summary>
public sealed class LobbyResponse : IServerResponse
{
    public string? type;
    public LobbyResponseData? data;
}
