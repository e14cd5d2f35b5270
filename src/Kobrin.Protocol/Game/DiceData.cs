namespace Kobrin.Protocol.Game;

/// <summary>One dice selection or skip (index 0, value 0) as the client reports and replays it.</summary>
public class DiceData
{
    /// <summary>The bulk answer marks a selection the server accepted with this status.</summary>
    public const string ValidStatus = "valid";

    public int id;
    public int index;
    public int dice_number;
    public long sync_time;
    public string? status;
}
