using Kobrin.Server.Games.Storage;
using Kobrin.Server.Http;
using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>The game server: the game socket, and the result and replay of a game over REST.</summary>
public static class GamesApi
{
    public static WebApplicationBuilder AddGames(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<GameSettings>().BindConfiguration("Kobrin:Games")
            // The dice train is dealt by the strip's speed: without a speed and a width it would stall.
            .Validate(o => double.IsFinite(o.DiceSpeed) && o.DiceSpeed > 0 && double.IsFinite(o.DiceItemWidth) && o.DiceItemWidth > 0 && o.InitialTrainSize > 0 && o.RefillSize > 0 && o.MaxDiceOnScreen >= 0,
                "Kobrin:Games:DiceSpeed, DiceItemWidth, InitialTrainSize and RefillSize must be positive.")
            .ValidateOnStart();
        builder.Services.AddSingleton<GameDealer>();
        builder.Services.AddSingleton<GameWriter>();
        builder.Services.AddSingleton<GameStore>();
        builder.Services.AddSingleton<GameHub>();
        builder.Services.AddSingleton<GameSocketHandler>();
        builder.Services.AddSingleton<UnauthenticatedSockets>();
        builder.Services.AddHostedService<GameSweeper>();
        return builder;
    }

    /// <summary>The socket at "game/ws"; WebSocket pings are answered by the server's WebSocket layer, which also pings idle clients.</summary>
    public static WebApplication MapGameSocket(this WebApplication app)
    {
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(20) });
        app.Map("/game/ws", (HttpContext http, GameSocketHandler handler) =>
            http.WebSockets.IsWebSocketRequest ? handler.ServeAsync(http) : Task.FromResult(Results.BadRequest()));
        return app;
    }

    public static RouteGroupBuilder MapGamesApi(this RouteGroupBuilder api)
    {
        var user = api.MapGroup("user/game").RequireClientHeaders().RequireUser();
        user.MapGet("result", async (HttpContext http, GameHub hub, string? session_id) =>
        {
            var result = await hub.ResultBySessionAsync(http.CurrentUser().UserId, session_id);
            return Envelope.Reply(result);
        }).Produces<GameEndResponse>();
        user.MapGet("replay", async (HttpContext http, GameHub hub, string? session_id) =>
            Envelope.Reply(await hub.ReplayAsync(http.CurrentUser().UserId, session_id))).Produces<GameReplayResponse>();
        return api;
    }
}
