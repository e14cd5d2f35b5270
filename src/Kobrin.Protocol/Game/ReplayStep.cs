namespace Kobrin.Protocol.Game;

/// <summary>
/// One accepted selection of a replay (index and value 0 for a skip): the puck moved, the client's "sync_time",
/// the server's "received_at" (Unix milliseconds), and the score, moves left and skips once it was applied.
/// </summary>
public class ReplayStep
{
    public int id;
    public int index;
    public int dice_number;
    public int turnNumber;
    public long sync_time;
    public long received_at;
    public int score;
    public int total_moves;
    public int current_skip_count;
}
