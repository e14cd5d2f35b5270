/*
 * Registers the lobby's services and serves its two read-only routes under "ludo". AddLobby runs
 * while the host is built, MapLobbyApi once routes are mapped; the handlers then receive
 * LobbyBuilder and TournamentCatalog from the container. Both handlers answer through Envelope,
 * with a typed reply or with an error.
 */
using System.Globalization;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Http;

namespace Kobrin.Server.Lobby;

/// <summary>The lobby and template details.</summary>
public static class LobbyApi
{
    public static WebApplicationBuilder AddLobby(this WebApplicationBuilder builder)
    {
        // Zero would make every "played >= needed" test true with no games played. The check runs
        // when the options are first read, not when they are registered.
        builder.Services.AddOptions<LobbyOptions>().BindConfiguration(LobbyOptions.Section)
            .Validate(o => o.QualifyingGamesPerTier > 0, "Kobrin:Lobby:QualifyingGamesPerTier must be positive.");
        builder.Services.AddSingleton<TournamentCatalog>();
        builder.Services.AddSingleton<TierProgression>();
        builder.Services.AddSingleton<TournamentEntries>();
        // LobbyBuilder also takes DailyRewards and PotOffer, which are not registered here, so the
        // host must add them too.
        builder.Services.AddSingleton<LobbyBuilder>();
        return builder;
    }

    public static RouteGroupBuilder MapLobbyApi(this RouteGroupBuilder api)
    {
        var ludo = api.MapGroup("ludo").RequireClientHeaders().RequireUser();
        ludo.MapGet("lobby", Lobby).Produces<LobbyResponse>();
        ludo.MapGet("template/details", TemplateDetails).Produces<TemplateDetailsResponse>();
        return api;
    }

    private static async Task<IResult> Lobby(HttpContext http, LobbyBuilder lobby) =>
        Envelope.Reply(new LobbyResponse { type = "ludoLobby", data = await lobby.BuildAsync(http.CurrentUser().UserId, http.RequestAborted) });

    private static async Task<IResult> TemplateDetails(HttpContext http, TournamentCatalog catalog)
    {
        var text = http.Request.Query["template_id"].ToString();
        // NumberStyles.None admits digits only: "12" passes, while "-1", " 12", a missing
        // parameter and anything above 2147483647 get the bad-request reply.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var templateId))
            return Envelope.Fail(Errors.BadRequest("Query 'template_id' must be a template id."));
        var template = await catalog.TemplateAsync(templateId, http.RequestAborted);
        if (template is null)
            return Envelope.Fail(Errors.UnknownTemplate);
        return Envelope.Reply(new TemplateDetailsResponse
        {
            type = "templateDetails",
            data = new TemplateDetailsResponseData { template_id = templateId.ToString(CultureInfo.InvariantCulture), ad = new TemplateAd { enable_ad = template.EnableAd } },
        });
    }
}
