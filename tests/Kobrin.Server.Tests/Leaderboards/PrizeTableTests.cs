/*
 * Checks how PrizeTable reads a JSON prize list and finds the prize of a rank: the first usable
 * band that covers the rank counts, and unusable bands are passed over without an error.
 */
using Kobrin.Server.Leaderboards;

namespace Kobrin.Server.Tests.Leaderboards;

public sealed class PrizeTableTests
{
    /// <summary>
    /// Rank 3 lies in two bands on purpose. The bands that must be ignored have a key that is no
    /// number, a reversed range, rank 0, an amount of zero or an amount given as text.
    /// </summary>
    private const string List =
        """
        [{"key":"1","reward_type":2,"reward_amount":12.345},{"key":"2-3","reward_type":1,"reward_amount":75},
         {"key":"3-6","reward_type":1,"reward_amount":40.9},{"key":"x","reward_type":1,"reward_amount":5},
         {"key":"9-8","reward_type":1,"reward_amount":5},{"key":"0","reward_type":1,"reward_amount":5},
         {"key":"7","reward_type":1,"reward_amount":0},{"key":"8","reward_type":1,"reward_amount":"5"},
         {"key":"10","reward_type":3,"reward_amount":1}]
        """;

    /// <summary>
    /// Rank 3 gets 75 from the earlier band, not 40. Amounts are cut, not rounded: 12.345 in cash
    /// gives 1234 hundredths and 40.9 gems give 40. Reward type 3 comes out as type 2, so its
    /// amount of 1 becomes 100.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 1234L)]
    [InlineData(2, 1, 75L)]
    [InlineData(3, 1, 75L)]
    [InlineData(4, 1, 40L)]
    [InlineData(6, 1, 40L)]
    [InlineData(7, 0, 0L)]
    [InlineData(8, 0, 0L)]
    [InlineData(9, 0, 0L)]
    [InlineData(10, 2, 100L)]
    [InlineData(11, 0, 0L)]
    public void A_rank_wins_what_the_first_band_naming_it_pays(int rank, int rewardType, long units)
    {
        // A rank without a prize yields null, written here as type 0 and 0 units.
        var prize = PrizeTable.Parse(List).For(rank);
        Assert.Equal((rewardType, units), (prize?.RewardType ?? 0, prize?.Units ?? 0));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("[1, null, \"a\"]")]
    public void A_list_without_prizes_pays_nobody(string json) => Assert.Null(PrizeTable.Parse(json).For(1));
}
