namespace Kobrin.Server.Games.Storage;

/// <summary>A proof of a watched ad that pays for an entry: its digest (used once) and when the ad was watched.</summary>
public sealed record AdEntry(string Digest, long WatchedAt);
