namespace Kobrin.Protocol.Game;

/// <summary>"gameResult", pushed on the socket and answered by the result REST call.</summary>
public class GameEndResponse : IServerResponse
{
    public const string Kind = "gameResult";

    public string type = Kind;
    public ErrorData? error;
    public GameEndResponseData? data;
}
