/*
 * Wraps the dealt dice values in a list that may be null.
 */
namespace Kobrin.Protocol.Game;

public class DiceTrainData
{
    public List<DiceNumber>? dice_dep;
}
