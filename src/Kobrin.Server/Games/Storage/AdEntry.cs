namespace Kobrin.Server.Games.Storage;

/// <summary>
/// A proof of a watched ad that pays for an entry: its digest (used once), when the ad was watched, and the nonce
/// the server handed out with the ad.
/// </summary>
public sealed record AdEntry(string Digest, long WatchedAt, string Nonce);
