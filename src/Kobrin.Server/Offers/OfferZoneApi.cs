/*
 * Registers the offer services and maps the claim routes and the top banner. Each claim handler
 * passes the current user to GiftBoxes, DailyRewards or PotOffer, which decide and pay, and only
 * turns the outcome into a reply or an error. The banner pays nothing and is built from
 * OffersOptions alone, apart from its picture's address. CreativesApi's handlers also depend on
 * the services registered here, and the banner in turn needs the picture route mapped there to get
 * an address for a picture served by this server.
 */
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Http;
using Kobrin.Server.Lobby;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Offers;

/// <summary>
/// The offers around the lobby: the claims sent with an empty body (the gift box that opens the next tier, the
/// daily reward, a break of the pot), each paying at most once per player and period however often it is sent,
/// and the top banner's migration offer.
/// </summary>
public static class OfferZoneApi
{
    /// <summary>
    /// This and the two pot refusals carry codes of their own, so a client can tell "not earned",
    /// "locked" and "empty" apart without reading the message.
    /// </summary>
    private static readonly ApiError NotYetEarned = new("error", "ER10409", "Play the qualifying games first.");
    private static readonly ApiError PotEmpty = new("error", "ER10429", "The pot is still filling with gems. Come back tomorrow.");

    public static WebApplicationBuilder AddOffers(this WebApplicationBuilder builder)
    {
        // ValidateOnStart makes a bad setting stop the server as it starts instead of failing the
        // first request that reads it. Zero passes: GiftBoxGems = 0, for example, opens the tier
        // without a credit. An empty MigrationRedirectUrl passes too, since it means that there is
        // no migration offer.
        builder.Services.AddOptions<OffersOptions>().BindConfiguration(OffersOptions.Section)
            .Validate(o => o.PotRewardGems >= 0 && o.PotUsesPerDay >= 0 && o.PotGamesToUnlock >= 0 && o.GiftBoxGems >= 0
                && o.PotRepeatWindow >= TimeSpan.Zero, "Kobrin:Offers amounts, uses and games must not be negative.")
            .Validate(o => o.MigrationRedirectUrl.Length == 0 || CreativePictures.IsWebAddress(o.MigrationRedirectUrl),
                "Kobrin:Offers:MigrationRedirectUrl must be an absolute http(s) address.")
            .ValidateOnStart();
        builder.Services.AddSingleton<PlayersCalendar>();
        builder.Services.AddSingleton<DailyRewards>();
        builder.Services.AddSingleton<PotOffer>();
        builder.Services.AddSingleton<GiftBoxes>();
        builder.Services.AddSingleton<CreativeCatalog>();
        // One instance for the process, so its cache of picture versions is shared by all requests
        // and an unchanged file is hashed once rather than per request.
        builder.Services.AddSingleton<CreativePictures>();
        return builder;
    }

    public static RouteGroupBuilder MapOfferZoneApi(this RouteGroupBuilder api)
    {
        var offers = api.MapGroup("offer-zone").RequireClientHeaders().RequireUser();
        // Both gift box routes run the same claim and differ only in the tier they open: Super
        // here, Big for "play-super-cash".
        offers.MapPost("play-free-roll", (HttpContext http, GiftBoxes gifts, IOptions<OffersOptions> options) =>
            ClaimAsync(http, gifts, options.Value, Tier.Super)).Produces<FreeRollResponse>();
        offers.MapPost("play-super-cash", (HttpContext http, GiftBoxes gifts, IOptions<OffersOptions> options) =>
            ClaimAsync(http, gifts, options.Value, Tier.Big)).Produces<SuperCashResponse>();
        offers.MapPost("daily-reward", CollectDailyReward).Produces<DailyRewardResponse>();
        offers.MapPost("break-the-pot", BreakThePot).Produces<BreakPotResponse>();
        api.MapGroup("ludo/lobby").RequireClientHeaders().RequireUser().MapGet("top-banner", TopBanner).Produces<BannerOfferResponse>();
        return api;
    }

    private static async Task<IResult> ClaimAsync(HttpContext http, GiftBoxes gifts, OffersOptions options, string tier)
    {
        if (!await gifts.ClaimAsync(http.CurrentUser().UserId, tier, http.RequestAborted))
            return Envelope.Fail(NotYetEarned);
        // The amount is the configured one, not what the ledger credited, so a repeated claim that
        // is accepted gets the same answer as the first. The limits are fixed at 1 of 1 because a
        // tier's box pays once.
        var data = new ResponseData { message = "Unlocked", reward_type = 1, reward_amount = options.GiftBoxGems, max_limit = 1, limit_used = 1 };
        return Envelope.Reply(tier == Tier.Super
            ? new FreeRollResponse { type = "playFreeRoll", data = data }
            : new SuperCashResponse { type = "playSuperCash", data = data });
    }

    private static async Task<IResult> CollectDailyReward(HttpContext http, DailyRewards rewards)
    {
        // The same amount comes back when today's reward was collected before, so a resent request
        // looks like a success and credits nothing more.
        var amount = await rewards.CollectAsync(http.CurrentUser().UserId, http.RequestAborted);
        return Envelope.Reply(new DailyRewardResponse
        {
            type = "dailyReward",
            data = new RewardData { reward_amount = amount, reward_type = "GEMS", message = "Daily reward collected" },
        });
    }

    private static async Task<IResult> BreakThePot(HttpContext http, PotOffer pot)
    {
        var result = await pot.BreakAsync(http.CurrentUser().UserId, http.RequestAborted);
        // Every outcome other than Locked and Empty falls to the last arm and is answered as a
        // payout, so a new kind of refusal needs an arm of its own.
        return result.Outcome switch
        {
            PotBreakOutcome.Locked => Envelope.Fail(new ApiError("error", "ER10423", $"Play {result.GamesNeeded} games to unlock the pot.")),
            PotBreakOutcome.Empty => Envelope.Fail(PotEmpty),
            _ => Envelope.Reply(new BreakPotResponse
            {
                type = "breakThePot",
                data = new ResponseData
                {
                    message = $"You got {result.RewardGems} gems from the pot",
                    reward_type = 1,
                    reward_amount = result.RewardGems,
                    max_limit = result.UsesPerDay,
                    limit_used = result.UsedToday,
                },
            }),
        };
    }

    private static IResult TopBanner(HttpContext http, IOptions<OffersOptions> options, CreativePictures pictures)
    {
        var o = options.Value;
        var offers = new List<BannerOfferDetail>();
        // Without a redirect address the reply is still a success, with an empty list of offers.
        if (o.MigrationRedirectUrl.Length > 0)
        {
            // The lock status follows the popup setting: MigrationShowPopup = true gives
            // "UNLOCKED" and false gives "LOCKED", so the two cannot be set apart. A
            // MigrationPicture that is neither a web address nor a known picture leaves image_url
            // empty, and the offer is sent all the same.
            offers.Add(new BannerOfferDetail
            {
                type = "MIGRATE_TO_RMG",
                title = o.MigrationTitle,
                description = o.MigrationDescription,
                config = new ConfigData
                {
                    is_visible = true,
                    redirect_url = o.MigrationRedirectUrl,
                    image_url = pictures.Address(http, o.MigrationPicture),
                    category = "MIGRATION",
                    unlock_template_ids = [],
                },
                details = new OfferDetails
                {
                    type = "MIGRATE_TO_RMG",
                    show_popup = o.MigrationShowPopup,
                    lock_status = o.MigrationShowPopup ? "UNLOCKED" : "LOCKED",
                    coupons = [],
                },
            });
        }
        return Envelope.Reply(new BannerOfferResponse { type = "topBanner", data = new BannerOfferData { offers = offers } });
    }

}
