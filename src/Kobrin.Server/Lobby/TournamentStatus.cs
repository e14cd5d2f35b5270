namespace Kobrin.Server.Lobby;

/// <summary>The life of a tournament as the wire names it: UPCOMING → LIVE → ENDED → CONCLUDED.</summary>
public static class TournamentStatus
{
    public const string Upcoming = "UPCOMING";
    public const string Live = "LIVE";
    public const string Ended = "ENDED";
    public const string Concluded = "CONCLUDED";
}
