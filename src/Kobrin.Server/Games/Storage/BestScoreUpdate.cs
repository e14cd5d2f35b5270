namespace Kobrin.Server.Games.Storage;

/// <summary>An ended game's score, kept as the player's best in the tournament when it beats the one held.</summary>
internal sealed record BestScoreUpdate(int TournamentId, long UserId, int Score, string SessionId, long UpdatedAt);
