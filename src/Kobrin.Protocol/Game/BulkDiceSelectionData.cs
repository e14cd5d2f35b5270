namespace Kobrin.Protocol.Game;

/// <summary>
/// "processed": already accepted before this replay; "unprocessed": first seen in this replay, with "status"
/// "valid" when accepted now; "corrupted": can never be right (an index never dealt or a value that differs).
/// </summary>
public class BulkDiceSelectionData
{
    public BulkDiceGroup? unprocessed;
    public BulkDiceGroup? processed;
    public BulkDiceGroup? corrupted;
}
