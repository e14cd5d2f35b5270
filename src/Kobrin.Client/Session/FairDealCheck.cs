using Kobrin.Protocol.Game;

namespace Kobrin.Client.Session;

/// <summary>
/// What a player can check a game's deal by once its seed is revealed: the commit and client seed the set-up
/// carried, its dice list, and every die dealt since, refills included.
/// </summary>
public sealed class FairDealCheck
{
    public string? fair_commit;
    public string? client_seed;
    public List<int>? dice_list;
    public readonly List<DiceNumber> dealt = [];

    /// <summary>
    /// The check of a set-up: a resumed game's "dice_dep" holds only the dice still unused, while "dice_train"
    /// holds every die dealt so far, in train order (index = place + 1); both are taken.
    /// </summary>
    public static FairDealCheck Of(GameFinalData game)
    {
        var check = new FairDealCheck
        {
            fair_commit = game.fair_commit,
            client_seed = game.client_seed,
            dice_list = game.dice_list,
        };
        var train = game.dice_train ?? [];
        for (var i = 0; i < train.Count; i++)
            check.dealt.Add(new DiceNumber { index = i + 1, number = train[i] });
        check.Add(game.dice_dep);
        return check;
    }

    /// <summary>Dice dealt later (a refill's "dice_dep").</summary>
    public void Add(IEnumerable<DiceNumber?>? dice)
    {
        foreach (var die in dice ?? [])
            if (die is not null) dealt.Add(new DiceNumber { index = die.index, number = die.number });
    }

    public FairVerdict Verify(string? seedHex) =>
        string.IsNullOrEmpty(seedHex) || string.IsNullOrEmpty(fair_commit) || client_seed is null || dealt.Count == 0 ? FairVerdict.Unchecked
        : FairDeal.Verify(seedHex, fair_commit, client_seed, dice_list, dealt) ? FairVerdict.Fair
        : FairVerdict.Mismatch;
}
