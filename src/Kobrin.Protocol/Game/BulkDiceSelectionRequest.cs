namespace Kobrin.Protocol.Game;

/// <summary>"bulkDiceSelectionRequest": the unconfirmed selections replayed after a connection loss, oldest first.</summary>
public class BulkDiceSelectionRequest : IGameRequest
{
    public const string Kind = "bulkDiceSelectionRequest";

    public string type = Kind;
    public int tournament_id;
    public string? access_token;
    public List<DiceData>? dice;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
