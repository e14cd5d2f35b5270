namespace Kobrin.Protocol.Game;

/// <summary>"data" of "initGameResponse": the set-up of a running game, or the result of one that ended.</summary>
public class InitGameData
{
    public GameFinalData? game;
    public GameEndResponseData? result;
}
