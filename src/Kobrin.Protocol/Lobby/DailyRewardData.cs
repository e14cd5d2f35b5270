/*
 * Fills "daily_reward_details" of the lobby; "reward_type" is text here but a number in
 * OfferDetails.
 */
namespace Kobrin.Protocol.Lobby;

/// <summary>Today's daily reward.</summary>
public sealed class DailyRewardData
{
    public bool isCollected;
    public int reward_amount;
    public string? reward_type;
}
