using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games;

/// <summary>
/// What a selection does to a game: accepted now (IsNew, to be stored before it is confirmed), the repeat of
/// one accepted earlier (confirmed again, nothing changes), or refused with an error (nothing changes).
/// </summary>
public readonly record struct SelectionVerdict(GameSession Session, AcceptedSelection? Selection, bool IsNew, ErrorData? Error);
