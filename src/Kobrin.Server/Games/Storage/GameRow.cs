/*
 * Carries one games row, together with the deal and seeds read from game_deals, from the load
 * query in GameStore to Rebuild, which replays it into a session.
 */
namespace Kobrin.Server.Games.Storage;

/// <summary>A stored game as read back from the games table.</summary>
public sealed class GameRow
{
    public long Id { get; init; }
    public string SessionId { get; init; } = "";
    public long UserId { get; init; }
    public int TournamentId { get; init; }
    public int TemplateId { get; init; }
    public string Status { get; init; } = "";
    public string Deal { get; init; } = "";
    public long CreatedAt { get; init; }
    /// <summary>
    /// Null while the game runs; Rebuild derives the session's status from this, not from Status.
    /// </summary>
    public long? EndedAt { get; init; }
    public long BonusUsedMs { get; init; }
    public long? AwaySince { get; init; }
    public long? StartedAt { get; init; }
    public string? EndReason { get; init; }
    public int? SubmittedScore { get; init; }
    public bool ResultDelivered { get; init; }
    public string? FairSeed { get; init; }
    public string? ClientSeed { get; init; }
}
