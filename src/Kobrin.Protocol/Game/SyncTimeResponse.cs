/*
 * Wraps the sync times under "syncDiceTrainResponse", a tag that differs from the class name.
 */
namespace Kobrin.Protocol.Game;

public class SyncTimeResponse : IServerResponse
{
    public const string Kind = "syncDiceTrainResponse";

    public string type = Kind;
    public SyncTimeData? data;
}
