namespace Kobrin.Server.Games.Storage;

/// <summary>
/// One change of one game to store: new selections and dice (either may be empty) and the game's state after
/// them. The games row is rewritten only when RowChanged: a selection that neither ends the game nor changes
/// its clock lives in its own row, and the running score is the replay of those rows.
/// </summary>
public sealed record GameWrite(
    long GameId, GameSession State, IReadOnlyList<AcceptedSelection> Selections, int FirstDiceIndex, IReadOnlyList<int> Dice, bool RowChanged);
