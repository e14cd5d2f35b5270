namespace Kobrin.Protocol.Ads;

/// <summary>"rewardedAd": the rewarded ad the server hands out for a template, with the nonce its proof must carry.</summary>
public sealed class RewardedAdResponse : IServerResponse
{
    public string? type;
    public RewardedAdData? data;
}
