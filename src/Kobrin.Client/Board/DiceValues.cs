namespace Kobrin.Client.Board;

/// <summary>The train value a dice item shows: its face and its index in the server's dice train.</summary>
public sealed class DiceValues
{
    public int diceNumber;
    public int diceIndex;
}
