namespace Kobrin.Server.Offers;

/// <summary>What became of a request to break the pot.</summary>
public enum PotBreakOutcome
{
    /// <summary>Broken now: the reward was credited.</summary>
    Broken,

    /// <summary>The repeat of the player's last break: answered as that one, nothing credited.</summary>
    Repeated,

    /// <summary>Refused: the player has not played the games that open the pot.</summary>
    Locked,

    /// <summary>Refused: today's uses are spent.</summary>
    Empty,
}
