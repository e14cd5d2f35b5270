/*
 * Carries the dealt dice train or an error; both may be null.
 */
namespace Kobrin.Protocol.Game;

public class DiceTrainResponse : IServerResponse
{
    public const string Kind = "diceTrainResponse";

    public string type = Kind;
    public DiceTrainData? data;
    public ErrorData? error;
}
