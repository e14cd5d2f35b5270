using System.Text.Json.Serialization;

namespace Kobrin.Protocol.GameHistory;

/// <summary>One tournament of the player's history.</summary>
public sealed class GameHistoryList
{
    /// <summary>"1" gems, anything else cash; absent when the player won no prize in it.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? reward_type;

    public float reward_amount;
    public string? tournament_id;
    public string? template_id;

    /// <summary>LIVE while it takes entries, then ENDED and CONCLUDED.</summary>
    public string? tournament_status;
    public string? template_name;

    /// <summary>The player's best rank in it; 0 when not ranked.</summary>
    public int best_rank;
    public string? tournament_date;
    public string? last_played_date;
    public bool reward_collected;
    public int current_user_enteries;
    public float total_reward;
}
