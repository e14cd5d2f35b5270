namespace Kobrin.Client.Lobby;

/// <summary>Where the player stands on the way from the gems tier to big cash.</summary>
public sealed class TierProgress
{
    /// <summary>The count of a tier once it is finished.</summary>
    public const int TierDone = 4;
    /// <summary>Qualifying games of a tier the markers and popups are drawn for.</summary>
    public const int GamesPerTier = 3;

    /// <summary>Gems-tier games towards super cash, 0 to 3; 4 once super cash is reached.</summary>
    public int FreeLevelPlayed;
    /// <summary>Super-cash games towards big cash, 0 to 3; 4 once big cash is reached or no progression runs.</summary>
    public int SuperLevelPlayed;
    public bool SuperCashUnlocked;
    public bool BigCashUnlocked;
}
