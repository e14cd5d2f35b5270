namespace Kobrin.Server.Games;

/// <summary>
/// A selection the server accepted and stored: index 0 and value 0 is a skip. A value, so a game's selections lie
/// side by side in one array: every selection scans them (repeats, used dice, skips), and chasing an object per
/// selection cost a cache miss each.
/// </summary>
public readonly record struct AcceptedSelection(int Seq, int Index, int Value, int PuckId, long SyncTime, int TurnNumber, long ReceivedAtMs)
{
    public bool IsSkip => Index == 0;

    /// <summary>
    /// The same selection sent again (a replay after a lost confirmation): same index, value and time.
    /// A used index sent with another time is a second use, not a repeat.
    /// </summary>
    public bool Matches(int index, int value, long syncTime) =>
        Index == index && Value == value && SyncTime == syncTime;
}
