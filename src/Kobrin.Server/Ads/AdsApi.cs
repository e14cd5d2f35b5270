/*
 * Serves GET "ads/rewarded", which gives a signed-in player a single-use nonce for one template.
 * AddAds registers the nonce store and MapAdsApi the route. Rewarded checks the query, then the
 * template, and only then asks AdNonces, so a refused request stores no nonce.
 */
using System.Globalization;
using Kobrin.Protocol;
using Kobrin.Protocol.Ads;
using Kobrin.Server.Games;
using Kobrin.Server.Http;
using Kobrin.Server.Lobby;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Ads;

/// <summary>The rewarded ads the server hands out: each carries the nonce that lets its proof pay for an entry.</summary>
public static class AdsApi
{
    private static readonly ApiError NoAdEntry = new("error", "ER10404", "This tournament is not entered by watching an ad.");
    private static readonly ApiError TooManyAds = new("error", "ER10429", "Please watch the ads you were given first.");

    public static WebApplicationBuilder AddAds(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<AdNonces>();
        return builder;
    }

    public static RouteGroupBuilder MapAdsApi(this RouteGroupBuilder api)
    {
        var ads = api.MapGroup("ads").RequireClientHeaders().RequireUser();
        ads.MapGet("rewarded", Rewarded).Produces<RewardedAdResponse>();
        return api;
    }

    private static async Task<IResult> Rewarded(HttpContext http, AdNonces nonces, TournamentCatalog catalog, IOptions<GameSettings> settings)
    {
        // NumberStyles.None takes digits only, so "-5", "+5", " 5", a missing parameter and a
        // value above int.MaxValue are all refused.
        if (!int.TryParse(http.Request.Query["template_id"], NumberStyles.None, CultureInfo.InvariantCulture, out var templateId))
            return Envelope.Fail(Errors.BadRequest("Query 'template_id' must be a template id."));
        var template = await catalog.TemplateAsync(templateId, http.RequestAborted);
        // The pattern also fails on null, so an unknown template and one without ad entry get the
        // same reply.
        if (template is not { EnableAd: true })
            return Envelope.Fail(NoAdEntry);
        var nonce = await nonces.IssueAsync(http.CurrentUser().UserId, template.Id, http.RequestAborted);
        // Null means five fresh unused nonces are already held, counted over all templates; using
        // one or letting it age out frees a place.
        if (nonce is null)
            return Envelope.Fail(TooManyAds);
        return Envelope.Reply(new RewardedAdResponse
        {
            type = Constants.SERVER_Resp_RewardedAd,
            data = new RewardedAdData { nonce = nonce, template_id = (int)template.Id, expires_in = settings.Value.AdProofMaxAgeSeconds },
        });
    }
}
