namespace Kobrin.Server.Lobby;

/// <summary>The lobby, the top banner and template details.</summary>
public static class LobbyApi
{
    public static WebApplicationBuilder AddLobby(this WebApplicationBuilder builder) => builder;

    public static RouteGroupBuilder MapLobbyApi(this RouteGroupBuilder api) => api;
}
