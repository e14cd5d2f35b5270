using System.Text.Json.Serialization;

namespace Kobrin.Protocol.LeaderBoard;

/// <summary>Reply "leaderboard": one page of a tournament's ranks with the player's own entries.</summary>
public sealed class LeadeBoardResponse : IServerResponse
{
    public const string Kind = "leaderboard";

    public string? type = Kind;

    [JsonPropertyName("data")]
    public LeadeBoardResponseData? leadeBoardResponseData;
}
