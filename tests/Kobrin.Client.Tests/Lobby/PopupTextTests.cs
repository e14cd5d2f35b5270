/*
 * Checks the text and number logic behind the lobby popups without a scene or host. BonusCountdown
 * is stepped by hand with chosen frame times, and DetailTexts turns a sample tournament into the
 * strings, prize slots and tab choice of the detail popup. Null in a result means that the popup
 * hides that element.
 */
using System.Globalization;
using Kobrin.Client.Lobby;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Tests.Lobby;

public class PopupTextTests
{
    [Fact]
    public void Countdown_reads_five_seconds_down_to_zero_and_starts_once()
    {
        var countdown = new BonusCountdown();
        var texts = new List<string> { countdown.Text };
        var starts = 0;
        double t = 0;
        // Runs for 6 seconds, one more than the countdown, so a second start after zero would be
        // counted too.
        while (t < 6)
        {
            if (countdown.Advance(1 / 60d)) starts++;
            t += 1 / 60d;
            if (texts[^1] != countdown.Text) texts.Add(countdown.Text);
            // Floating-point steps do not land exactly on 5 seconds, so the check for an early
            // start leaves a margin down to 4.7.
            if (countdown.Finished && starts == 1 && t < 4.7) Assert.Fail($"started early at {t}");
        }
        Assert.Equal(["5s", "4s", "3s", "2s", "1s", "0s"], texts);
        Assert.Equal(1, starts);
        Assert.Equal(1, countdown.Bar);
    }

    [Fact]
    public void One_long_frame_still_ends_the_countdown()
    {
        var countdown = new BonusCountdown();
        // One step of 30 seconds jumps over every whole second, yet must report the start and stop
        // at zero instead of going negative.
        Assert.True(countdown.Advance(30));
        Assert.Equal("0s", countdown.Text);
    }

    [Fact]
    public void Detail_popup_texts()
    {
        // Fee type 2 is shown in dollars, and 2 of 5 entries used leaves 3.
        var t = Sample.Tournament(7, header: "SUPER CASH", feeType: 2, fee: 25, maxEntries: 5, entries: 2);
        // Reward type 2 gives dollars and type 1 gems, chosen per prize. Ranks 1 to 3 fill the
        // medal slots and 4-10 becomes a row.
        t.prize_distribution_list =
        [
            new PrizeDistribution { key = "1", reward_type = 2, reward_amount = 100 },
            new PrizeDistribution { key = "2", reward_type = 1, reward_amount = 2.5f },
            new PrizeDistribution { key = "3", reward_type = 2, reward_amount = 10 },
            new PrizeDistribution { key = "4-10", reward_type = 2, reward_amount = 1.25f },
        ];
        var d = DetailTexts.For(t);

        Assert.Equal("fb_lobby_supercash_prizelist_", d.TrackingName);
        Assert.Equal("Tournament ends in", d.TimerPrefix);
        Assert.Equal("3", d.EntriesLeft);
        Assert.Equal("No. of Players : 50", d.Players);
        Assert.False(d.PaysGems);
        Assert.Equal(["$100", "<sprite name=ST_Gem_HUD>2.5", "$10"], d.FirstPrizes);
        Assert.Equal([new PrizeRow("4-10", "$1.25")], d.FurtherPrizes);
        Assert.Equal("Entry Fee $25", d.Fee);
        Assert.Equal("Play", d.PlayLabel);
        Assert.Equal("30", d.Moves);
        Assert.Equal(["1", "2", "3", "4", "5", "6"], d.Dice);
        Assert.Equal("21", d.DiceTotal);
    }

    /// <summary>
    /// A range is spread over the ranks it covers. For 3-6:7 the third medal shows 7 and the rest
    /// becomes the row 4-6:7; 1-10:5 fills three medals and leaves 4-10:5.
    /// </summary>
    [Theory]
    [InlineData("1:250|2-3:75|4-5:50", "250|75|75", "4-5:50")]          // the seeded GEMS Rush
    [InlineData("1:9|2:8|3-6:7|7-10:1", "9|8|7", "4-6:7|7-10:1")]       // a range across the medals
    [InlineData("1-10:5", "5|5|5", "4-10:5")]
    [InlineData("1:9|first:8", "9|8|-", "")]                             // an unreadable key follows the previous rank
    public void Medals_and_rows_follow_the_ranks_the_prize_keys_name(string list, string medals, string rows)
    {
        var t = Sample.Tournament(7, feeType: 1);
        // Parsed with the invariant culture so that the amounts do not depend on the machine's
        // regional settings.
        t.prize_distribution_list = [.. list.Split('|').Select(e => e.Split(':'))
            .Select(e => new PrizeDistribution { key = e[0], reward_type = 1, reward_amount = float.Parse(e[1], CultureInfo.InvariantCulture) })];
        var d = DetailTexts.For(t);

        // The gems icon is stripped and an empty slot written as "-", which keeps the expected
        // strings in the rows short.
        Assert.Equal(medals, string.Join("|", d.FirstPrizes.Select(p => p?.Replace(Amounts.GemsIcon, "") ?? "-")));
        Assert.Equal(rows, string.Join("|", d.FurtherPrizes.Select(r => r.Rank + ":" + r.Amount.Replace(Amounts.GemsIcon, ""))));
    }

    [Fact]
    public void Ad_paid_detail_hides_the_fee_and_missing_ranks_hide_their_slots()
    {
        // The sample has a prize for rank 1 only, so slots 2 and 3 are null. A maximum of -1 is
        // passed on as "-1".
        var d = DetailTexts.For(Sample.Tournament(7, ad: true, maxEntries: -1));
        Assert.Null(d.Fee);
        Assert.Equal("<sprite name=Ads>Play", d.PlayLabel);
        Assert.Equal(["<sprite name=ST_Gem_HUD>100", null, null], d.FirstPrizes);
        Assert.Equal("-1", d.EntriesLeft);
    }

    /// <summary>
    /// The sizes act as the lower edges of the sections, not as heights: 150 lies between 100 and
    /// 200 and gives Tips. An edge of 100 still counts as Prizes, while exactly 200 picks no tab,
    /// and neither does anything beyond 300.
    /// </summary>
    [Theory]
    [InlineData(0, DetailTab.Prizes)]
    [InlineData(100, DetailTab.Prizes)]
    [InlineData(150, DetailTab.Tips)]
    [InlineData(250, DetailTab.Rules)]
    [InlineData(200, null)]
    [InlineData(400, null)]
    public void Scroll_position_picks_the_tab(double y, DetailTab? tab) =>
        Assert.Equal(tab, DetailTexts.TabAt(y, sizeOfRank: 100, sizeOfTip: 200, sizeOfRule: 300));
}
