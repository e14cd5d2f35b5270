/*
 * Asks for the bonus time of a tournament; the explicit interface members read the public wire
 * fields.
 */
namespace Kobrin.Protocol.Game;

public class BonusTimeRequest : IGameRequest
{
    public const string Kind = "bonusTime";

    public string type = Kind;
    public int tournament_id;
    public string? access_token;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
