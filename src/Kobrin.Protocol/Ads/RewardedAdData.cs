namespace Kobrin.Protocol.Ads;

/// <summary>Payload of "rewardedAd".</summary>
public sealed class RewardedAdData
{
    /// <summary>Written into the ad-watch proof of the entry the ad pays for; good for one entry, for a while.</summary>
    public string? nonce;
    public int template_id;

    /// <summary>How long the nonce stays good, in seconds.</summary>
    public int expires_in;
}
