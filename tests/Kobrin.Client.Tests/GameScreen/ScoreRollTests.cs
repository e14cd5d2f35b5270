/*
 * Checks which roll animation a score change picks and how a score's digits are laid into cells,
 * units first in play and right aligned in the result.
 */
using Kobrin.Client.GameScreen;

namespace Kobrin.Client.Tests.GameScreen;

public sealed class ScoreRollTests
{
    /// <summary>
    /// The highest digit that changes sets the roll: 123 to 133 changes the tens, so two. A score
    /// that gains a digit rolls its new length, an unchanged one rolls all its digits, and five
    /// digits stop at four.
    /// </summary>
    [Theory]
    [InlineData(123, 128, "AN_Score_1-Digit")]
    [InlineData(123, 133, "AN_Score_2-Digit")]
    [InlineData(123, 223, "AN_Score_3-Digit")]
    [InlineData(99, 105, "AN_Score_3-Digit")]
    [InlineData(1234, 1234, "AN_Score_4-Digit")]
    [InlineData(7, 7, "AN_Score_1-Digit")]
    [InlineData(0, 45, "AN_Score_2-Digit")]
    [InlineData(995, 1001, "AN_Score_4-Digit")]
    [InlineData(12345, 22345, "AN_Score_4-Digit")]
    public void The_roll_turns_the_digits_that_change(int from, int to, string roll) =>
        Assert.Equal(roll, ScoreRoll.For(from, to));

    [Fact]
    public void A_score_fills_its_cells_from_the_units_and_leaves_the_rest_dimmed_when_zero()
    {
        string[] cells = ["0", "0", "7", "0"];
        ScoreRoll.Write(cells, 45);

        Assert.Equal(["5", "4", "7", "0"], cells);
        // Only the last cell is both beyond the two digits of 45 and zero; the leftover "7" is not
        // dimmed.
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(i => ScoreRoll.IsDimmed(cells, i, 45)));
    }

    /// <summary>
    /// Unused cells are blanked here, and a score of five digits blanks all four.
    /// </summary>
    [Theory]
    [InlineData(87, new[] { "", "", "8", "7" })]
    [InlineData(5, new[] { "", "", "", "5" })]
    [InlineData(1234, new[] { "1", "2", "3", "4" })]
    [InlineData(12345, new[] { "", "", "", "" })]
    public void The_result_fills_its_rank_cells_right_aligned(int score, string[] expected)
    {
        var cells = new[] { "x", "x", "x", "x" };
        ScoreRoll.WriteRank(cells, score);
        Assert.Equal(expected, cells);
    }
}
