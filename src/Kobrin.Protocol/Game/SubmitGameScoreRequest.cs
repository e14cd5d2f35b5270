namespace Kobrin.Protocol.Game;

/// <summary>"scoreSubmission": the client's own score at the end of the game; the server compares it, never trusts it.</summary>
public class SubmitGameScoreRequest : IGameRequest
{
    public const string Kind = "scoreSubmission";

    public string type = Kind;
    public int score;
    public int tournament_id;
    public string? access_token;
    public string? session_id;
    public int client_id = 10;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
