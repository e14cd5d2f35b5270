namespace Kobrin.Protocol.Game;

public class DiceTrainRequest
{
    public const string Kind = "diceTrainRequest";

    public string type = Kind;
    public int tournament_id;
    public string? access_token;
}
