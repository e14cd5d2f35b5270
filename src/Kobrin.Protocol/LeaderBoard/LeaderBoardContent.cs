namespace Kobrin.Protocol.LeaderBoard;

/// <summary>One ranked entry; "id" is the entry's id, "status" the state of its game.</summary>
public sealed class LeaderBoardContent
{
    public int id;
    public int user_id;
    public int reward_type;
    public double reward_amount;
    public int score;
    public int rank;
    public string? username;
    public string? status;
    public string? entry_number;
    public int avatar_id;
}
