using System.Collections.Immutable;

namespace Kobrin.Server.Games;

/// <summary>The budgets and timers of one game, fixed when it is dealt.</summary>
public sealed record GameRules(
    int TurnTimerSeconds,
    int GameTimerSeconds,
    int TotalMoves,
    int MaxSkips,
    long TotalBonusTimeMs,
    double DiceSpeed,
    int MaxDiceOnScreen,
    ImmutableArray<int> DiceFaces);
