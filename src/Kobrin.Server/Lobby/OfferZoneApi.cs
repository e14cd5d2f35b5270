/*
 * Maps the three offer-zone POST routes and turns their results into wire replies. The two tier
 * routes share ClaimAsync and differ only in the tier they open and the reply type; the daily
 * reward has its own handler. The rules and the stored state belong to TierProgression and
 * DailyRewards, so the handlers keep nothing between calls.
 */
using Kobrin.Protocol.Lobby;
using Kobrin.Server.Http;

namespace Kobrin.Server.Lobby;

/// <summary>
/// The offer-zone claims the lobby sends with an empty body: opening the next tier at the end of the
/// progression, and collecting the daily reward. Each may be replayed without effect.
/// </summary>
public static class OfferZoneApi
{
    private static readonly ApiError NotYetEarned = new("error", "ER10409", "Play the qualifying games first.");

    public static RouteGroupBuilder MapOfferZoneApi(this RouteGroupBuilder api)
    {
        var offers = api.MapGroup("offer-zone").RequireClientHeaders().RequireUser();
        // The tier passed is the one being opened, not the one played: "play-free-roll" opens
        // Super, which gems-tier games earn, and "play-super-cash" opens Big.
        offers.MapPost("play-free-roll", (HttpContext http, TierProgression tiers) => ClaimAsync(http, tiers, Tier.Super, "playFreeRoll"));
        offers.MapPost("play-super-cash", (HttpContext http, TierProgression tiers) => ClaimAsync(http, tiers, Tier.Big, "playSuperCash"));
        offers.MapPost("daily-reward", CollectDailyReward);
        return api;
    }

    private static async Task<IResult> ClaimAsync(HttpContext http, TierProgression tiers, string tier, string type)
    {
        if (!await tiers.ClaimAsync(http.CurrentUser().UserId, tier, http.RequestAborted))
            return Envelope.Fail(NotYetEarned);
        // The reply is fixed and carries an amount of 0, since a claim opens a tier and pays
        // nothing. Any tier other than Super gets the super-cash response type, so a further tier
        // would need its own branch.
        var data = new ResponseData { message = "Unlocked", reward_type = 1, reward_amount = 0, max_limit = 1, limit_used = 1 };
        return Envelope.Reply(tier == Tier.Super
            ? new FreeRollResponse { type = type, data = data }
            : new SuperCashResponse { type = type, data = data });
    }

    private static async Task<IResult> CollectDailyReward(HttpContext http, DailyRewards rewards)
    {
        var amount = await rewards.CollectAsync(http.CurrentUser().UserId, http.RequestAborted);
        return Envelope.Reply(new DailyRewardResponse
        {
            type = "dailyReward",
            data = new RewardData { reward_amount = amount, reward_type = "GEMS", message = "Daily reward collected" },
        });
    }
}
