namespace Kobrin.Server.Lobby;

/// <summary>Where a player stands in the tiers: ended games per tier and the tiers claimed.</summary>
public sealed record TierProgress(int GemsGames, int SuperGames, bool SuperUnlocked, bool BigUnlocked, int Needed)
{
    public bool IsOpen(string tier) => tier switch
    {
        Tier.Super => SuperUnlocked,
        Tier.Big => BigUnlocked,
        _ => true,
    };
}
