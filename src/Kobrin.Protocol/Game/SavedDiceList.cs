namespace Kobrin.Protocol.Game;

/// <summary>The unconfirmed selections as the client keeps them in its local store: {"dice": [ … ]}.</summary>
public class SavedDiceList
{
    public List<DiceData>? dice;
}
