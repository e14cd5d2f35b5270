using Kobrin.Protocol.Board;

namespace Kobrin.Client.Board;

/// <summary>The tags of squares and pieces; the piece tags are the server's puck colours.</summary>
public static class BoardTags
{
    public const string Base = "Base";
    public const string RedEnd = "RedEnd";
    public const string BlueStart = "BlueStart";
    public const string GreenStart = "GreenStart";
    public const string YellowStart = "YellowStart";
    public const string BlueEnd = "BlueEnd";
    public const string GreenEnd = "GreenEnd";
    public const string YellowEnd = "YellowEnd";

    public const string Red = BoardFacts.Red;
    public const string Blue = BoardFacts.Blue;
    public const string Green = BoardFacts.Green;
    public const string Yellow = BoardFacts.Yellow;

    /// <summary>Enemy start squares are safe: nothing is knocked out on them.</summary>
    public static bool IsEnemyStart(string squareTag) =>
        squareTag is BlueStart or GreenStart or YellowStart;
}
