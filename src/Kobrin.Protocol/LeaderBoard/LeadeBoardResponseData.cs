using System.Text.Json.Serialization;

namespace Kobrin.Protocol.LeaderBoard;

public sealed class LeadeBoardResponseData
{
    /// <summary>The player's own entries in entry order; the last one is the latest.</summary>
    [JsonPropertyName("current_user_entries")]
    public List<CurrentUsers>? currentUser;

    public LeaderboardData? leaderboard;

    [JsonPropertyName("tournament_summary")]
    public TournamentSummary? tournamentSummary;

    public AwardCollection? award;
}
