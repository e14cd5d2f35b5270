namespace Kobrin.Protocol.Game;

/// <summary>"letsPlayResponse": the server's note of when play started.</summary>
public class StartTimeResponse : IServerResponse
{
    public const string Kind = "letsPlayResponse";

    public string type = Kind;
    public StartTimeData? data;
}
