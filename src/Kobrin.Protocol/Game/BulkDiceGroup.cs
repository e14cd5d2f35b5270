namespace Kobrin.Protocol.Game;

/// <summary>One class of a bulk answer ("processed", "unprocessed" or "corrupted").</summary>
public class BulkDiceGroup
{
    public List<DiceData>? data;
    public ErrorData? error;
}
