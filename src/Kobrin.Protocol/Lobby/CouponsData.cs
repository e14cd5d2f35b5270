/*
 * Describes one coupon of OfferDetails; its dates and status are plain text, and the condition on
 * its reward sits in the nested RewardCriteria.
 */
namespace Kobrin.Protocol.Lobby;

/// <summary>A coupon attached to an offer.</summary>
public sealed class CouponsData
{
    public string? type;
    public string? title;
    public string? description;
    public string? coupon_code;
    public string? start_date;
    public string? end_date;
    public string? status;
    public string? reward_type;
    public double reward_value;
    public RewardCriteria? reward_criteria;
}
