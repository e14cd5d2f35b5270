namespace Kobrin.Server.Lobby;

/// <summary>What became of a request to enter a tournament.</summary>
public enum EntryOutcome
{
    Entered,

    /// <summary>The same idempotency key entered before; nothing was charged again.</summary>
    AlreadyEntered,
    UnknownTournament,
    NotLive,
    TierLocked,
    EntryLimitReached,

    /// <summary>Every seat ("max_user_count") is taken.</summary>
    TournamentFull,
    InsufficientFunds,
}
