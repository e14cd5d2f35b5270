/*
 * Asks for a tournament's dice train; the explicit interface members read the public wire fields.
 */
namespace Kobrin.Protocol.Game;

public class DiceTrainRequest : IGameRequest
{
    public const string Kind = "diceTrainRequest";

    public string type = Kind;
    public int tournament_id;
    public string? access_token;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
