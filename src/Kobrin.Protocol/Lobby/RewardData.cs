namespace Kobrin.Protocol.Lobby;

/// <summary>Payload of the daily reward reply.</summary>
public sealed class RewardData
{
    public int reward_amount;
    public string? reward_type;
    public string? message;
}
