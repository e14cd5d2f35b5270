namespace Kobrin.Server.Games.Storage;

/// <summary>The game created, or, when the entry was refused, the refusal (nothing was written).</summary>
public sealed record CreateOutcome(GameSession? Game, string? ErrorCode, string? ErrorMessage);
