namespace Kobrin.Protocol.Game;

/// <summary>"gameReplay": the record of one of the player's ended games, answered by "user/game/replay".</summary>
public class GameReplayResponse : IServerResponse
{
    public const string Kind = "gameReplay";

    public string type = Kind;
    public ErrorData? error;
    public GameReplayData? data;
}
