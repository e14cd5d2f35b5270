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
    /// <summary>The three medal slots, ranks 1 to 3; null where the prize list has no prize for that rank.</summary>
    public required IReadOnlyList<string?> FirstPrizes { get; init; }
    /// <summary>The prizes of ranks from the fourth on, one row a prize.</summary>
    public required IReadOnlyList<PrizeRow> FurtherPrizes { get; init; }
    /// <summary>The fee line; null when the fee type is neither gems nor cash, or the entry is paid by an ad.</summary>
    public required string? Fee { get; init; }
    public required string PlayLabel { get; init; }
    public required string Moves { get; init; }
    public required IReadOnlyList<string> Dice { get; init; }
    public required string DiceTotal { get; init; }

    public static DetailTexts For(Tournament t)
    {
        var ranked = Ranks((t.prize_distribution_list ?? []).OfType<PrizeDistribution>().ToList());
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
            FirstPrizes = Enumerable.Range(1, FirstPrizeSlots).Select(rank => ranked.Find(r => r.From <= rank && rank <= r.To) is { Prize: { } p } ? Prize(p) : null).ToList(),
            FurtherPrizes = [.. ranked.Where(r => r.To > FirstPrizeSlots).Select(r => new PrizeRow(RankText(r), Prize(r.Prize)))],
            Fee = ad ? null : t.entry_fee_type switch
            {
                1 => "Entry Fee " + Amounts.GemsIcon + t.entry_fee_amount.ToString(CultureInfo.InvariantCulture),
                2 => "Entry Fee " + Amounts.RupeeIcon + t.entry_fee_amount.ToString(CultureInfo.InvariantCulture),
                _ => null,
            },
            PlayLabel = ad ? Amounts.AdsIcon + "Play" : "Play",
            Moves = (t.config?.game_rule_info?.total_no_of_moves ?? 0).ToString(CultureInfo.InvariantCulture),
            Dice = dice.Select(d => d.ToString(CultureInfo.InvariantCulture)).ToList(),
            DiceTotal = dice.Sum(d => (long)d).ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// The ranks each prize covers, read from its "key" ("1", "2-3"): a prize for ranks 2 to 3 fills the second and
    /// the third medal. A key that names no ranks stands for the rank after the previous prize's.
    /// </summary>
    private static List<(int From, int To, PrizeDistribution Prize)> Ranks(List<PrizeDistribution> prizes)
    {
        var ranked = new List<(int, int, PrizeDistribution)>(prizes.Count);
        var next = 1;
        foreach (var p in prizes)
        {
            var parts = (p.key ?? "").Split('-');
            var (from, to) = parts.Length is 1 or 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && a >= 1 && b >= a
                ? (a, b) : (next, next);
            ranked.Add((from, to, p));
            next = to + 1;
        }
        return ranked;
    }

    /// <summary>The ranks of a row below the medals: those of its prize that the medals do not already show.</summary>
    private static string RankText((int From, int To, PrizeDistribution Prize) r)
    {
        var from = Math.Max(r.From, FirstPrizeSlots + 1);
        if (from == r.From && !string.IsNullOrEmpty(r.Prize.key))
            return r.Prize.key;
        return from == r.To
            ? from.ToString(CultureInfo.InvariantCulture)
            : from.ToString(CultureInfo.InvariantCulture) + "-" + r.To.ToString(CultureInfo.InvariantCulture);
    }

    private static string Prize(PrizeDistribution p) => Amounts.Prize(p.reward_type, p.reward_amount);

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
