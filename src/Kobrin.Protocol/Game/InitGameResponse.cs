/*
 * Answers "initGameRequest", with nullable places for an error and for the game data.
 */
namespace Kobrin.Protocol.Game;

public class InitGameResponse : IServerResponse
{
    public const string Kind = "initGameResponse";

    public string type = Kind;
    public ErrorData? error;
    public InitGameData? data;
}
