namespace Kobrin.Protocol.GameHistory;

/// <summary>Reply "gameHistory": one page of the tournaments the player has entered, most recent first.</summary>
public sealed class GameHistroyResponse : IServerResponse
{
    public const string Kind = "gameHistory";

    public string? type = Kind;
    public GameHistroyResponseData? data;
}
