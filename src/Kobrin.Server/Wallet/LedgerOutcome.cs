namespace Kobrin.Server.Wallet;

/// <summary>What became of a <see cref="LedgerChange"/>.</summary>
public enum LedgerOutcome
{
    /// <summary>Booked now.</summary>
    Applied,

    /// <summary>The same key was booked before with the same user, currency and amount; nothing changed.</summary>
    AlreadyApplied,

    /// <summary>Refused: the balance would go below zero.</summary>
    InsufficientFunds,

    /// <summary>Refused: the key was used before for a different change.</summary>
    KeyConflict,
}
