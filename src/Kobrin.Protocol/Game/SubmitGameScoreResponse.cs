namespace Kobrin.Protocol.Game;

/// <summary>"scoreSubmission": the acknowledgement of a submitted score (the result follows as "gameResult").</summary>
public class SubmitGameScoreResponse : IServerResponse
{
    public const string Kind = "scoreSubmission";

    public string type = Kind;
    public string? message;
}
