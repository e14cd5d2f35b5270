namespace Kobrin.Server.Leaderboards;

/// <summary>What became of a request to collect a tournament's prizes.</summary>
public enum CollectOutcome
{
    /// <summary>Every prize of the player in it is booked (now, or by an earlier collect).</summary>
    Collected,
    NothingWon,
    NotConcluded,
    UnknownTournament,
}
