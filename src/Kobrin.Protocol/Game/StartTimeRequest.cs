namespace Kobrin.Protocol.Game;

/// <summary>"letsPlay": sent when the opening banner is done and the turn timer starts.</summary>
public class StartTimeRequest : IGameRequest
{
    public const string Kind = "letsPlay";

    public string type = Kind;
    public int tournament_id;
    public long start_time;
    public string? access_token;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
