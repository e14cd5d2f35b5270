using System.Text.Json.Serialization;

namespace Kobrin.Protocol.LeaderBoard;

/// <summary>The player's prize in a concluded tournament that waits to be collected.</summary>
public sealed class AwardCollection
{
    [JsonPropertyName("is_eligible_to_collect_reward")]
    public bool eligible;

    public int total_reward;
}
