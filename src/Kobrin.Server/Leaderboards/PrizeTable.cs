using System.Globalization;
using System.Text.Json;

namespace Kobrin.Server.Leaderboards;

/// <summary>
/// A template's "prize_distribution_list": each element pays "reward_amount" of "reward_type" to the ranks its
/// "key" names, one rank ("1") or an inclusive range ("2-3"). Ranks no element names win nothing; where two
/// elements name the same rank the first counts; an element that does not read as a prize pays nothing.
/// </summary>
public sealed class PrizeTable
{
    private readonly List<(long From, long To, Prize Prize)> _bands;

    private PrizeTable(List<(long, long, Prize)> bands) => _bands = bands;

    /// <summary>No rank wins anything.</summary>
    public static PrizeTable None { get; } = new([]);

    public static PrizeTable Parse(string json)
    {
        var bands = new List<(long, long, Prize)>();
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.ValueKind != JsonValueKind.Array)
            return new PrizeTable(bands);
        foreach (var element in document.RootElement.EnumerateArray())
        {
            if (element.ValueKind == JsonValueKind.Object
                && element.TryGetProperty("key", out var key) && key.ValueKind == JsonValueKind.String
                && Ranks(key.GetString()!) is { } ranks
                && element.TryGetProperty("reward_type", out var type) && type.ValueKind == JsonValueKind.Number && type.TryGetInt32(out var kind)
                && element.TryGetProperty("reward_amount", out var amount) && amount.ValueKind == JsonValueKind.Number && amount.TryGetDecimal(out var value)
                && Prize.Of(kind, value) is { } prize)
                bands.Add((ranks.From, ranks.To, prize));
        }
        return new PrizeTable(bands);
    }

    /// <summary>The prizes in list order, each over the ranks From to To.</summary>
    public IReadOnlyList<(long From, long To, Prize Prize)> Bands => _bands;

    /// <summary>The reward type of the first prize (1, gems, when there is none): what the tournament pays in.</summary>
    public int RewardType => _bands.Count > 0 ? _bands[0].Prize.RewardType : 1;

    public Prize? For(long rank)
    {
        foreach (var (from, to, prize) in _bands)
        {
            if (from <= rank && rank <= to)
                return prize;
        }
        return null;
    }

    private static (long From, long To)? Ranks(string key)
    {
        var parts = key.Split('-');
        if (parts.Length is < 1 or > 2 || !parts.All(p => long.TryParse(p.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            return null;
        var from = long.Parse(parts[0].Trim(), CultureInfo.InvariantCulture);
        var to = long.Parse(parts[^1].Trim(), CultureInfo.InvariantCulture);
        return from >= 1 && from <= to ? (from, to) : null;
    }
}
