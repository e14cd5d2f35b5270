using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.ServerLink;

/// <summary>The lobby's part of the connection owner: the last lobby response and its update event.</summary>
public sealed partial class NetworkHandler
{
    /// <summary>The last lobby response; replaced by each new one and never cleared.</summary>
    public LobbyResponse? lobbyResponse;

    /// <summary>Raised after the open lobby screen has been given a new response.</summary>
    public event Action<LobbyResponse>? OnUpdatedLobbyResponse;

    public LobbyResponse? FetchLobbyData() => lobbyResponse;

    internal void RaiseUpdatedLobbyResponse(LobbyResponse response) => OnUpdatedLobbyResponse?.Invoke(response);
}
