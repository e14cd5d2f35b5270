using System.Globalization;
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Http;

namespace Kobrin.Server.Lobby;

/// <summary>The lobby, the top banner, template details, and the claims that open the next tier.</summary>
public static class LobbyApi
{
    public static WebApplicationBuilder AddLobby(this WebApplicationBuilder builder)
    {
        builder.Services.AddOptions<LobbyOptions>().BindConfiguration(LobbyOptions.Section)
            .Validate(o => o.QualifyingGamesPerTier > 0, "Kobrin:Lobby:QualifyingGamesPerTier must be positive.");
        builder.Services.AddSingleton<TournamentCatalog>();
        builder.Services.AddSingleton<TierProgression>();
        builder.Services.AddSingleton<TournamentEntries>();
        builder.Services.AddSingleton<DailyRewards>();
        builder.Services.AddSingleton<LobbyBuilder>();
        return builder;
    }

    public static RouteGroupBuilder MapLobbyApi(this RouteGroupBuilder api)
    {
        var ludo = api.MapGroup("ludo").RequireClientHeaders().RequireUser();
        ludo.MapGet("lobby", Lobby);
        ludo.MapGet("lobby/top-banner", TopBanner);
        ludo.MapGet("template/details", TemplateDetails);
        return api;
    }

    private static async Task<IResult> Lobby(HttpContext http, LobbyBuilder lobby) =>
        Envelope.Reply(new LobbyResponse { type = "ludoLobby", data = await lobby.BuildAsync(http.CurrentUser().UserId, http.RequestAborted) });

    private static IResult TopBanner(Microsoft.Extensions.Options.IOptions<LobbyOptions> options)
    {
        var o = options.Value;
        var offers = new List<BannerOfferDetail>();
        if (o.MigrationRedirectUrl.Length > 0)
        {
            offers.Add(new BannerOfferDetail
            {
                type = "MIGRATE_TO_RMG",
                title = o.MigrationTitle,
                description = o.MigrationDescription,
                config = new ConfigData { is_visible = true, redirect_url = o.MigrationRedirectUrl, image_url = o.MigrationImageUrl, category = "MIGRATION", unlock_template_ids = [] },
                details = new OfferDetails { type = "MIGRATE_TO_RMG", lock_status = "LOCKED", coupons = [] },
            });
        }
        return Envelope.Reply(new BannerOfferResponse { type = "topBanner", data = new BannerOfferData { offers = offers } });
    }

    private static async Task<IResult> TemplateDetails(HttpContext http, TournamentCatalog catalog)
    {
        var text = http.Request.Query["template_id"].ToString();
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
