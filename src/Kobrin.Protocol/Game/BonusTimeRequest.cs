namespace Kobrin.Protocol.Game;

public class BonusTimeRequest
{
    public const string Kind = "bonusTime";

    public string type = Kind;
    public int tournament_id;
    public string? access_token;
}
