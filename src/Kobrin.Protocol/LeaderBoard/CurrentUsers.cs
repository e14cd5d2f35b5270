namespace Kobrin.Protocol.LeaderBoard;

/// <summary>One of the player's entries; "reward_type" 1 is gems, anything else cash; "avatar_id" counts from 1.</summary>
public sealed class CurrentUsers
{
    public int user_id;
    public int rank;
    public int score;
    public int reward_type;
    public double reward_amount;
    public string? username;
    public string? entry_number;
    public int avatar_id;
}
