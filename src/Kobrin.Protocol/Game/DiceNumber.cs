namespace Kobrin.Protocol.Game;

/// <summary>One dealt dice-train value: face 1–6 and its index in the train (indexes start at 1; 0 marks a skip).</summary>
public class DiceNumber
{
    public int number;
    public int index;
}
