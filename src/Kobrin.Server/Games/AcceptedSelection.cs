namespace Kobrin.Server.Games;

/// <summary>A selection the server accepted and stored: index 0 and value 0 is a skip.</summary>
public sealed record AcceptedSelection(int Seq, int Index, int Value, int PuckId, long SyncTime, int TurnNumber, long ReceivedAtMs)
{
    public bool IsSkip => Index == 0;

    /// <summary>The same selection sent again: dice by their index and value, skips by their time as well.</summary>
    public bool Matches(int index, int value, long syncTime) =>
        Index == index && Value == value && (Index > 0 || SyncTime == syncTime);
}
