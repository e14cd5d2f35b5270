using System.Globalization;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>The texts of the tournament detail popup.</summary>
public sealed class DetailTexts
{
    public const int FirstPrizeSlots = 3;

    public required string TrackingName { get; init; }
    public required string TimerPrefix { get; init; }
    public required string EntriesLeft { get; init; }
    public required string Players { get; init; }
    public required bool PaysGems { get; init; }
    /// <summary>The three medal slots; null where the prize list has no such rank.</summary>
    public required IReadOnlyList<string?> FirstPrizes { get; init; }
    /// <summary>Ranks from the fourth on.</summary>
    public required IReadOnlyList<PrizeRow> FurtherPrizes { get; init; }
    /// <summary>The fee line; null when the fee type is neither gems nor cash, or the entry is paid by an ad.</summary>
    public required string? Fee { get; init; }
    public required string PlayLabel { get; init; }
    public required string Moves { get; init; }
    public required IReadOnlyList<string> Dice { get; init; }
    public required string DiceTotal { get; init; }

    public static DetailTexts For(Tournament t)
    {
        var prizes = (t.prize_distribution_list ?? []).OfType<PrizeDistribution>().ToList();
        var ad = t.ad?.enable_ad == true;
        var dice = t.config?.game_rule_info?.dice ?? [];
        var max = t.rule?.max_entries_per_user ?? 0;
        return new DetailTexts
        {
            TrackingName = "fb_lobby_" + TemplateTiers.TrackingWord(t.header_text) + "_prizelist_",
            TimerPrefix = "Tournament " + (t.timer_prefix_text ?? ""),
            EntriesLeft = ((long)max - t.current_user_entries).ToString(CultureInfo.InvariantCulture),
            Players = "No. of Players : " + (t.rule?.max_user_count ?? 0).ToString(CultureInfo.InvariantCulture),
            PaysGems = CardFaces.PaysGems(t),
            FirstPrizes = Enumerable.Range(0, FirstPrizeSlots).Select(i => i < prizes.Count ? Prize(prizes[i]) : null).ToList(),
            FurtherPrizes = prizes.Skip(FirstPrizeSlots).Select(p => new PrizeRow(p.key ?? "", Prize(p))).ToList(),
            Fee = ad ? null : t.entry_fee_type switch
            {
                1 => "Entry Fee" + Amounts.GemsIcon + t.entry_fee_amount.ToString(CultureInfo.InvariantCulture),
                2 => "Entry Fee" + Amounts.RupeeIcon + t.entry_fee_amount.ToString(CultureInfo.InvariantCulture),
                _ => null,
            },
            PlayLabel = ad ? Amounts.AdsIcon + "Play" : "Play",
            Moves = (t.config?.game_rule_info?.total_no_of_moves ?? 0).ToString(CultureInfo.InvariantCulture),
            Dice = dice.Select(d => d.ToString(CultureInfo.InvariantCulture)).ToList(),
            DiceTotal = dice.Sum(d => (long)d).ToString(CultureInfo.InvariantCulture),
        };
    }

    private static string Prize(PrizeDistribution p) => Amounts.IconForRewardType(p.reward_type) + Amounts.Shortest(p.reward_amount);

    /// <summary>
    /// The tab that the content's scroll position highlights, with the section limits of the popup's layout;
    /// null where the position changes nothing.
    /// </summary>
    public static DetailTab? TabAt(double y, double sizeOfRank, double sizeOfTip, double sizeOfRule)
    {
        if (y <= sizeOfRank) return DetailTab.Prizes;
        if (y < sizeOfTip) return DetailTab.Tips;
        if (y > sizeOfTip && y < sizeOfRule) return DetailTab.Rules;
        return null;
    }
}
