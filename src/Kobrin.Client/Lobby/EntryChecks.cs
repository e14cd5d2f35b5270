using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The client's checks before a paid entry. They only spare the player a refused request:
/// the server checks entries and balances again when the game is created.
/// </summary>
public static class EntryChecks
{
    public const int Unlimited = -1;

    public static EntryOutcome Check(Tournament tournament, double gems, decimal cash, int potLeftCount)
    {
        var max = tournament.rule?.max_entries_per_user ?? 0;
        if (max != Unlimited && (max < 0 || tournament.current_user_entries > max))
            return EntryOutcome.EntriesUsedUp;
        return tournament.entry_fee_type switch
        {
            1 when gems < tournament.entry_fee_amount => GemsShort(potLeftCount),
            2 when cash < tournament.entry_fee_amount => EntryOutcome.CashShort,
            _ => EntryOutcome.Enter,
        };
    }

    /// <summary>The detail popup checks only the gems fee.</summary>
    public static EntryOutcome CheckGemsOnly(Tournament tournament, double gems, int potLeftCount) =>
        tournament.entry_fee_type == 1 && tournament.entry_fee_amount > gems ? GemsShort(potLeftCount) : EntryOutcome.Enter;

    private static EntryOutcome GemsShort(int potLeftCount) =>
        potLeftCount > 0 ? EntryOutcome.PotPopup : EntryOutcome.InsufficientGems;
}
