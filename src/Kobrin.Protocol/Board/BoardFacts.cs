namespace Kobrin.Protocol.Board;

/// <summary>
/// The facts of the board that the client's drawn board and the server's rules must agree on, kept once.
/// The ring has 52 squares, numbered from red's start square in red's walking direction. Red walks
/// ring squares 0–50 (the common track, whose indices are every puck's "current_position"), then its
/// home column 51–55 and the home square 56; ring square 51, just before red's start, is never on red's
/// path and has no common-track index.
/// </summary>
public static class BoardFacts
{
    public const int RingSquares = 52;
    public const int CommonTrackLength = 51;
    public const int LastTrackIndex = CommonTrackLength - 1;
    public const int FirstHomeColumnIndex = 51;
    public const int HomeIndex = 56;
    public const int RedPathLength = HomeIndex + 1;
    public const int RedStartIndex = 0;

    /// <summary>An enemy resting on its base; for a player's puck any negative position means home.</summary>
    public const int OnBase = -1;

    public const int PucksPerPlayer = 4;
    public const int HomeScore = 50;
    public const int SquaresBetweenStarts = RingSquares / 4;

    public const string Red = "red";
    public const string Blue = "blue";
    public const string Green = "green";
    public const string Yellow = "yellow";

    /// <summary>The enemy colours in ring order of their start squares.</summary>
    public static readonly IReadOnlyList<string> EnemyColors = [Green, Yellow, Blue];

    /// <summary>The ring square where a colour's path starts (red 0, green 13, yellow 26, blue 39).</summary>
    public static int StartSquareOf(string color) => color switch
    {
        Red => 0,
        Green => SquaresBetweenStarts,
        Yellow => 2 * SquaresBetweenStarts,
        Blue => 3 * SquaresBetweenStarts,
        _ => throw new ArgumentOutOfRangeException(nameof(color), color, "not a puck colour"),
    };

    /// <summary>The last ring square of a colour's path: 50 squares after its start, like red's.</summary>
    public static int EndSquareOf(string color) => (StartSquareOf(color) + LastTrackIndex) % RingSquares;

    /// <summary>An enemy start square is safe: landing there never knocks anything out.</summary>
    public static bool IsEnemyStartSquare(int ringSquare) =>
        ringSquare is SquaresBetweenStarts or 2 * SquaresBetweenStarts or 3 * SquaresBetweenStarts;

    /// <summary>A colour's path as ring squares, from its start square around to its end square (51 squares).</summary>
    public static IReadOnlyList<int> ColourPath(string color)
    {
        var start = StartSquareOf(color);
        var path = new int[CommonTrackLength];
        for (var i = 0; i < path.Length; i++)
            path[i] = (start + i) % RingSquares;
        return path;
    }

    /// <summary>Whether a position names a square of the common track.</summary>
    public static bool IsOnCommonTrack(int position) => position is >= 0 and <= LastTrackIndex;
}
