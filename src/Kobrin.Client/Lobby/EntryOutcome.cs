namespace Kobrin.Client.Lobby;

/// <summary>What a tap on a paid card leads to.</summary>
public enum EntryOutcome
{
    Enter,
    /// <summary>The player's entries are used up: the tap is ignored.</summary>
    EntriesUsedUp,
    /// <summary>Too few gems while the pot still has breaks left: the pot popup offers gems.</summary>
    PotPopup,
    InsufficientGems,
    /// <summary>Too little cash: the tap is ignored.</summary>
    CashShort,
}
