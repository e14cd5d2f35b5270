namespace Kobrin.Protocol.Game;

/// <summary>
/// An ended game to play again: the set-up as the game began (every die dealt in "dice_train" and "dice_dep",
/// refills included), every accepted selection in order, the result and the revealed seed.
/// </summary>
public class GameReplayData
{
    public GameFinalData? game;
    public List<ReplayStep>? selections;
    public GameEndResponseData? result;
    public string? fair_seed;
}
