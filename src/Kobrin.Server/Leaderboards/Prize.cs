namespace Kobrin.Server.Leaderboards;

/// <summary>A prize in ledger units: whole gems (reward type 1) or paise (reward type 2).</summary>
public sealed record Prize(int RewardType, long Units)
{
    public string Currency => Wallet.Currency.FromKind(RewardType);

    /// <summary>The amount as players read it: gems, or rupees.</summary>
    public decimal Amount => RewardType == 1 ? Units : Units / 100m;

    /// <summary>A prize of <paramref name="amount"/> gems or rupees; fractions below one gem or one paisa are dropped.</summary>
    public static Prize? Of(int rewardType, decimal amount)
    {
        var kind = rewardType == 1 ? 1 : 2;
        var units = (long)decimal.Truncate(kind == 1 ? amount : amount * 100);
        return units > 0 ? new Prize(kind, units) : null;
    }
}
