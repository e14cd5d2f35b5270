namespace Kobrin.Protocol.Lobby;

/// <summary>Reply "dailyReward": today's reward was credited.</summary>
public sealed class DailyRewardResponse : IServerResponse
{
    public string? type;
    public RewardData? data;
}
