namespace Kobrin.Protocol.Game;

/// <summary>"bulkDiceSelectionRequest": the unconfirmed selections replayed after a connection loss, oldest first.</summary>
public class BulkDiceSelectionRequest
{
    public const string Kind = "bulkDiceSelectionRequest";

    public string type = Kind;
    public int tournament_id;
    public string? access_token;
    public List<DiceData>? dice;
}
