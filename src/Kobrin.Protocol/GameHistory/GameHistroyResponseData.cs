/*
 * Holds one page of history entries together with the page's number and size.
 */
using System.Text.Json.Serialization;

namespace Kobrin.Protocol.GameHistory;

public sealed class GameHistroyResponseData
{
    /// <summary>
    /// The attribute only renames the member; System.Text.Json skips public fields unless
    /// IncludeFields or JsonInclude brings them in.
    /// </summary>
    [JsonPropertyName("game_summaries")]
    public List<GameHistoryList>? GameHistoryList;

    public int page_id;
    public int page_size;

    /// <summary>Tournaments in the whole history.</summary>
    public int total_tournaments_played;
}
