namespace Kobrin.Protocol.Lobby;

/// <summary>Game rules listed on a template.</summary>
public sealed class GameRuleInfo
{
    public int total_no_of_moves;
    public int timer_configuration;
    public int bonus_time;
    public List<int>? dice;
}
