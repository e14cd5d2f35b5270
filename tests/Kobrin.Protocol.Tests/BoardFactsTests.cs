/*
 * Pins the board's numbers: where each colour starts and ends its walk and which squares count as
 * enemy starts.
 */
using Kobrin.Protocol.Board;

namespace Kobrin.Protocol.Tests;

public sealed class BoardFactsTests
{
    /// <summary>
    /// The end is 50 steps past the start, wrapping at 52: green gives 13 + 50 - 52 = 11.
    /// </summary>
    [Theory]
    [InlineData("red", 0, 50)]
    [InlineData("green", 13, 11)]
    [InlineData("yellow", 26, 24)]
    [InlineData("blue", 39, 37)]
    public void EachColourWalksFiftyOneSquaresFromItsStart(string color, int start, int end)
    {
        var path = BoardFacts.ColourPath(color);
        Assert.Equal(BoardFacts.CommonTrackLength, path.Count);
        Assert.Equal(start, path[0]);
        Assert.Equal(end, path[^1]);
        Assert.Equal(end, BoardFacts.EndSquareOf(color));
        Assert.Equal(path.Count, path.Distinct().Count());
    }

    /// <summary>
    /// Square 0, red's start, must stay out. EnemyColors must list its colours in ascending order
    /// of start square.
    /// </summary>
    [Fact]
    public void OnlyTheEnemiesStartSquaresAreSafe()
    {
        var safe = Enumerable.Range(0, BoardFacts.RingSquares).Where(BoardFacts.IsEnemyStartSquare).ToArray();
        Assert.Equal([13, 26, 39], safe);
        Assert.Equal(safe, BoardFacts.EnemyColors.Select(BoardFacts.StartSquareOf));
    }
}
