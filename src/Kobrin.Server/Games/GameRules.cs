using System.Collections.Immutable;
using System.Text.Json.Serialization;
using Kobrin.Protocol.Game;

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
    ImmutableArray<int> DiceFaces)
{
    /// <summary>The values the dice are drawn from (deals stored before the list was resolved may hold none).</summary>
    [JsonIgnore]
    public IReadOnlyList<int> DiceList => FairDeal.DiceList(DiceFaces.IsDefault ? null : DiceFaces);
}
