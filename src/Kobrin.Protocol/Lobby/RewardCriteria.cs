namespace Kobrin.Protocol.Lobby;

/// <summary>When a coupon's reward may be used.</summary>
public sealed class RewardCriteria
{
    public string? type;
    public double min_withdrawal_amount;
}
