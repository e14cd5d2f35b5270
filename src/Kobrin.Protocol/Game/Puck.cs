namespace Kobrin.Protocol.Game;

/// <summary>One puck as the server deals it; "current_position" indexes the common track (−1: enemy on its base, any negative: player's puck home).</summary>
public class Puck
{
    public const string UserPuckType = "userPuck";
    public const string EnemyPuckType = "enemyPuck";

    public string? type;
    public int id;
    public string? color;
    public int starting_position;
    public int current_position;
    public int bounty;
}
