/*
 * Checks the provably fair dealing of dice and board places against fixed expected values. A
 * game's seed is published first as a hash by Commit, and Reveal later gives the seed back only if
 * it matches. Die, Train and Pick derive their numbers from seed, client seed and index, and
 * Verify deals a train again to compare it. The remaining tests cover the input rules for client
 * seeds and dice lists.
 */
using Kobrin.Protocol.Game;

namespace Kobrin.Protocol.Tests;

/// <summary>
/// The expected values were worked out once by scripts/fair_deal.py, written from the README's rules and not from
/// this code (python3 scripts/fair_deal.py --pick SEED CLIENT_SEED STREAM N COUNT).
/// </summary>
public sealed class FairDealTests
{
    /// <summary>
    /// Three seeds as hex text; tests that need bytes convert them first.
    /// </summary>
    private const string A = "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f";
    private const string B = "3d286db5fa835194f9467724042afd6f6ce64d5518a166a1fdfe9efbd11d4cc3";
    private const string C = "ffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffffff";

    /// <summary>
    /// Turns a comma-separated row into numbers, as attributes can't carry a collection expression.
    /// An empty string would throw in int.Parse, so callers handle it before calling.
    /// </summary>
    private static int[] List(string csv) => [.. csv.Split(',').Select(int.Parse)];

    /// <summary>
    /// The draw chooses a position in the list, not a face: index 1 takes the last entry both ways,
    /// 6 from the ascending list and 1 from the descending one. The limit 252 is 42 * 6, the
    /// largest multiple of six that fits a byte's 256 values; taking higher bytes would favour some
    /// faces.
    /// </summary>
    [Theory]
    [InlineData(A, "player-1", "1,2,3,4,5,6", 1, 6)]
    [InlineData(A, "player-1", "1,2,3,4,5,6", 2, 2)]
    [InlineData(A, "player-1", "1,2,3,4,5,6", 12, 3)]
    [InlineData(A, "player-1", "1,2,3,4,5,6", 13, 5)]
    [InlineData(A, "player-1", "6,5,4,3,2,1", 1, 1)]      // the template's order counts
    [InlineData(A, "player-1", "6,5,4,3,2,1", 13, 2)]
    [InlineData(A, "player-1", "1,2,3,4,5,6", 27, 1)]     // first byte 254 is at or above 252: the next one decides
    [InlineData(A, "player-1", "1,2,3,4,5,6", 2314, 5)]   // the first two bytes are refused
    [InlineData(B, "", "1,2,3,4,5,6", 1, 6)]
    [InlineData(B, "", "1,2,3,4,5,6", 7, 5)]
    [InlineData(B, "", "1,1,6", 3, 6)]
    [InlineData(B, "", "2,4", 4, 2)]
    [InlineData(B, "", "3", 5, 3)]
    [InlineData(C, "ünï😀 seed", "1,2,3,4,5", 1, 2)]         // the client seed as UTF-8
    [InlineData(C, "ünï😀 seed", "1,2,3,4,5", 99, 4)]
    [InlineData(C, "ünï😀 seed", "1,2,3,4,5,6", 100000, 3)]
    public void A_die_follows_from_seed_client_seed_list_and_index(string seed, string clientSeed, string diceList, int index, int die)
    {
        Assert.Equal(die, FairDeal.Die(Convert.FromHexString(seed), clientSeed, List(diceList), index));
        // A train of this single index must give the same die, so a die can't depend on the ones
        // dealt before it.
        Assert.Equal([die], FairDeal.Train(Convert.FromHexString(seed), clientSeed, List(diceList), [index]).Select(d => d.number));
    }

    /// <summary>
    /// The refusal limit follows the count: for 37 places it is 6 * 37 = 222, so a first byte of
    /// 244 is skipped.
    /// </summary>
    [Theory]
    [InlineData(A, "player-1", FairDeal.EnemyStream, 5, 50, 31)]
    [InlineData(A, "player-1", FairDeal.EnemyStream, 6, 49, 18)]
    [InlineData(A, "player-1", FairDeal.EnemyStream, 4, 37, 36)]   // first byte 244 is at or above 222
    [InlineData(A, "player-1", FairDeal.BountyStream, 5, 3, 2)]
    [InlineData(B, "", FairDeal.ExtraStream, 17, 3, 2)]
    [InlineData(B, "", FairDeal.BountyStream, 17, 3, 2)]
    [InlineData(C, "ünï😀 seed", FairDeal.EnemyStream, 20, 37, 4)]
    public void The_board_streams_draw_by_the_same_rule(string seed, string clientSeed, string stream, int n, int count, int place) =>
        Assert.Equal(place, FairDeal.Pick(Convert.FromHexString(seed), clientSeed, stream, n, count));

    /// <summary>
    /// The hash covers the seed's bytes, not its hex text. Reveal answers with those bytes.
    /// </summary>
    [Theory]
    [InlineData(A, "6304e602280064c7380d10375eacc5643a6277a89bcb4c7c03adb2e21cabc7e8")]
    [InlineData(B, "f28866a86feeaaed2ed9375575a0d10ea910b1c610b38f5dc2330a9ffb82e9b8")]
    [InlineData(C, "af9613760f72635fbdb44a5a0a63c39f12af30f950a6ee5c971be188e89c4051")]
    public void The_commit_is_the_lowercase_hex_sha256_of_the_seed(string seed, string commit)
    {
        Assert.Equal(commit, FairDeal.Commit(Convert.FromHexString(seed)));
        Assert.Equal(Convert.FromHexString(seed), FairDeal.Reveal(seed, commit));
    }

    /// <summary>
    /// Mismatched, short, non-hex and null input must all end in null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData(B, "6304e602280064c7380d10375eacc5643a6277a89bcb4c7c03adb2e21cabc7e8")]   // another game's commit
    [InlineData("00", "6304e602280064c7380d10375eacc5643a6277a89bcb4c7c03adb2e21cabc7e8")]
    [InlineData("zz0102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "6304e602280064c7380d10375eacc5643a6277a89bcb4c7c03adb2e21cabc7e8")]
    [InlineData(A, "not a commit")]
    [InlineData(null, "6304e602280064c7380d10375eacc5643a6277a89bcb4c7c03adb2e21cabc7e8")]
    [InlineData(A, null)]
    public void A_seed_that_does_not_match_its_commit_reveals_nothing(string? seed, string? commit) =>
        Assert.Null(FairDeal.Reveal(seed, commit));

    /// <summary>
    /// Each False below changes one thing against the verified train: seed, client seed, list order
    /// or dice. An empty train doesn't verify either.
    /// </summary>
    [Fact]
    public void A_train_verifies_only_with_its_own_seed_commit_and_dice()
    {
        var commit = FairDeal.Commit(Convert.FromHexString(A));
        var dealt = FairDeal.Train(Convert.FromHexString(A), "player-1", FairDeal.DefaultDiceList, Enumerable.Range(1, 20));
        Assert.True(FairDeal.Verify(A, commit, "player-1", [1, 2, 3, 4, 5, 6], dealt));
        // An empty template list deals from 1–6, so the lobby's raw list verifies the same.
        Assert.True(FairDeal.Verify(A, commit, "player-1", [], dealt));

        Assert.False(FairDeal.Verify(B, commit, "player-1", null, dealt));
        Assert.False(FairDeal.Verify(A, commit, "player-2", null, dealt));
        Assert.False(FairDeal.Verify(A, commit, "player-1", [6, 5, 4, 3, 2, 1], dealt));
        Assert.False(FairDeal.Verify(A, commit, "player-1", null, []));
        // DiceNumber is a reference type, so the dice are copied; editing them in place would
        // alter dealt as well.
        var changed = dealt.Select(d => new DiceNumber { index = d.index, number = d.number }).ToList();
        // Gives another face that is still within 1 to 6 (6 becomes 1, 3 becomes 4), so only the
        // comparison with the true deal can reject it.
        changed[9].number = changed[9].number % 6 + 1;
        Assert.False(FairDeal.Verify(A, commit, "player-1", null, changed));
        // The face is right again here, but index 0 doesn't belong to it.
        changed[9] = new DiceNumber { index = 0, number = dealt[9].number };
        Assert.False(FairDeal.Verify(A, commit, "player-1", null, changed));
    }

    /// <summary>
    /// The two long rows sit on either side of the length limit: 64 characters pass, 65 don't.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("my lucky seed", true)]
    [InlineData("ünï😀", true)]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123", true)]
    [InlineData("01234567890123456789012345678901234567890123456789012345678901234", false)]
    [InlineData("tab\there", false)]
    [InlineData("nul\0", false)]
    public void A_client_seed_is_short_text_without_control_characters(string clientSeed, bool valid) =>
        Assert.Equal(valid, FairDeal.IsValidClientSeed(clientSeed));

    /// <summary>
    /// Half a surrogate pair has no UTF-8 form, and the draw uses the client seed as UTF-8. These
    /// strings are built here because attribute strings are stored as UTF-8 and would lose the lone
    /// half.
    /// </summary>
    [Fact]
    public void A_client_seed_with_half_a_character_is_refused()
    {
        Assert.False(FairDeal.IsValidClientSeed("lone " + (char)0xD800 + " surrogate"));
        Assert.False(FairDeal.IsValidClientSeed(((char)0xDC00).ToString()));
    }

    /// <summary>
    /// One face outside 1 to 6 discards the whole list: "0,3" becomes the default, not "3".
    /// Duplicates are kept, since they weight the draw.
    /// </summary>
    [Theory]
    [InlineData("", "1,2,3,4,5,6")]
    [InlineData("0,3", "1,2,3,4,5,6")]
    [InlineData("1,7", "1,2,3,4,5,6")]
    [InlineData("5,5,2", "5,5,2")]
    public void The_dice_list_is_the_templates_unless_it_is_unusable(string template, string used) =>
        Assert.Equal(List(used), FairDeal.DiceList(template.Length == 0 ? [] : List(template)));
}
