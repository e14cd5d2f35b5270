namespace Kobrin.Protocol.Game;

/// <summary>"diceSelectionRequest": one tapped value, or a skip with index 0 and value 0.</summary>
public class DiceSelectionRequest : IGameRequest
{
    public const string Kind = "diceSelectionRequest";

    public string type = Kind;
    public int dice_number;
    public int turnNumber;
    public object? selectedPuck;
    public string? access_token;
    public int tournament_id;
    public int id;
    public int index;
    public long sync_time;

    string? IGameRequest.AccessToken => access_token;

    int IGameRequest.TournamentId => tournament_id;
}
