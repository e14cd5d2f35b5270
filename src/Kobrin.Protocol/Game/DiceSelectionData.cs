namespace Kobrin.Protocol.Game;

/// <summary>"data" of a confirmation; "turnNumber" and "sync_time" echo the request so the client can match exactly.</summary>
public class DiceSelectionData
{
    public string? message;
    public int dice_number;
    public int index;
    public int score;
    public int total_moves;
    public int current_skip_count;
    public string? status;
    public int turnNumber;
    public long sync_time;
}
