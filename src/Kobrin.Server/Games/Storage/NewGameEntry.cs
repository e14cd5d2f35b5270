namespace Kobrin.Server.Games.Storage;

/// <summary>How a new game is paid: a fee from the ledger, or a used-once ad-watch proof.</summary>
public sealed record NewGameEntry(int FeeType, long FeeAmount, string? AdDigest, long AdWatchedAt);
