/*
 * Holds one stored selection as plain values, with properties matching the columns that the
 * selection inserts fill.
 */
namespace Kobrin.Server.Games.Storage;

public sealed class SelectionRow
{
    public long GameId { get; init; }
    public int Seq { get; init; }
    public int Idx { get; init; }
    public int Value { get; init; }
    public int PuckId { get; init; }
    public long SyncTime { get; init; }
    public int TurnNumber { get; init; }
    public long ReceivedAt { get; init; }
}
