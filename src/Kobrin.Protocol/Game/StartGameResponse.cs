namespace Kobrin.Protocol.Game;

/// <summary>"connect": the first frame of every socket connection.</summary>
public class StartGameResponse : IServerResponse
{
    public const string Kind = "connect";

    public string type = Kind;
    public ErrorData? error;
    public StartGameData? data;
}
