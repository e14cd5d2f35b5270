namespace Kobrin.Client.Session;

/// <summary>What the check of a finished game's deal found.</summary>
public enum FairVerdict
{
    /// <summary>Nothing to check it by: no commit, no seed, or no die dealt to this player.</summary>
    Unchecked,
    /// <summary>The revealed seed matches the commit and gives every die that was dealt.</summary>
    Fair,
    /// <summary>The seed does not match the commit, or a die dealt is not the one it gives.</summary>
    Mismatch,
}
