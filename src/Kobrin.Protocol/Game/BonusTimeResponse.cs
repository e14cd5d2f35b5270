/*
 * Carries the bonus time figures or an error; both may be null.
 */
namespace Kobrin.Protocol.Game;

public class BonusTimeResponse : IServerResponse
{
    public const string Kind = "bonusTimeResponse";

    public string type = Kind;
    public ErrorData? error;
    public BonusTimeData? data;
}
