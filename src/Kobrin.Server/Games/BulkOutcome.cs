using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>A replayed batch: the game after it, the selections accepted now (to be stored first) and the answer.</summary>
public sealed record BulkOutcome(GameSession? Session, IReadOnlyList<AcceptedSelection> Accepted, BulkDiceSelectionResponse Response);
