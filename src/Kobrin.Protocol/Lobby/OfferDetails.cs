/*
 * Serves both Banner and BannerOfferDetail, so a change here reaches the lobby and the "topBanner"
 * reply; a member absent from the JSON stays 0, false or null.
 */
namespace Kobrin.Protocol.Lobby;

/// <summary>Limits, lock state and unlock rule of an offer.</summary>
public sealed class OfferDetails
{
    public string? type;
    public int reward_type;
    public int reward_amount;
    public int max_limit;
    public int limit_used;
    public bool show_popup;
    public string? lock_status;
    public UnlockRule? unlock_rule;
    public int template_id;
    public double amount;
    public double cash_deposit;
    public double discount_points;
    public double earned_cash;
    public List<CouponsData>? coupons;
}
