namespace Kobrin.Protocol.Game;

/// <summary>A finished game's result; the breakdown members travel as decimal text; "fair_seed" reveals the deal's seed (hex).</summary>
public class GameEndResponseData
{
    public int game_left;
    public int moves_left;
    public int time_left;
    public int score;
    public string? rank;
    public string? pucks_knockedout;
    public string? knockout_score;
    public string? pucks_reached_home;
    public string? home_score;
    public string? distance;
    public string? fair_seed;
}
