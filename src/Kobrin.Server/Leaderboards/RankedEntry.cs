namespace Kobrin.Server.Leaderboards;

/// <summary>
/// One entry of a tournament in its ranking. EntryNumber counts the player's entries in it from 1; Status is the
/// state of the entry's game (JOINED, PLAYING, FINISHED); Prize is what the rank pays (frozen once concluded).
/// </summary>
public sealed record RankedEntry(
    long EntryId, long UserId, int Rank, long Score, int EntryNumber, string Status, string Username, int AvatarId, Prize? Prize, bool Collected);
