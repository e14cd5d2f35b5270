namespace Kobrin.Protocol.Lobby;

/// <summary>The lobby content; "active_tournament" above 0 names a tournament whose game is still running.</summary>
public sealed class LobbyResponseData
{
    public int active_tournament;
    public List<Banner>? top_banner;
    public List<Tournament>? live_tournaments;
    public List<Tournament>? upcoming_tournaments;
    public DailyRewardData? daily_reward_details;
    public List<Tournament>? locked_tournaments;
    public ActiveGame? active_game;
}
