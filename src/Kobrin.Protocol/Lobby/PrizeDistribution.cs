namespace Kobrin.Protocol.Lobby;

/// <summary>The prize of a rank; "reward_type" 1 is gems, anything else cash.</summary>
public sealed class PrizeDistribution
{
    public string? key;
    public int reward_type;
    public float reward_amount;
}
