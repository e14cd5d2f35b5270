/*
 * Carries the tournament and template values that decide an entry, answers whether the tournament
 * is open at a given moment, and turns its settings into game rules.
 */
namespace Kobrin.Server.Games.Storage;

/// <summary>What entering a tournament depends on: its window, its template's fee, entry rule, tier and game rules.</summary>
public sealed class TournamentForGame
{
    public int Id { get; init; }
    public int TemplateId { get; init; }
    public long StartsAt { get; init; }
    public long EndsAt { get; init; }
    public string Tier { get; init; } = "";
    public int EntryFeeType { get; init; }
    public long EntryFeeAmount { get; init; }
    public bool EnableAd { get; init; }
    public int MaxEntriesPerUser { get; init; }
    public int TotalNoOfMoves { get; init; }
    public int TimerConfiguration { get; init; }
    public int BonusTime { get; init; }
    public string Dice { get; init; } = "";
    public bool Active { get; init; }

    /// <summary>
    /// The end is exclusive: with a window of 1000 to 2000, 1999 is live and 2000 is not.
    /// </summary>
    public bool IsLive(long nowMs) => Active && StartsAt <= nowMs && nowMs < EndsAt;

    public TemplateGameRules GameRules()
    {
        // Text that is no integer becomes 0 instead of being dropped, so "[1, x, 3]" gives 1, 0,
        // 3.
        var faces = Dice.Split([',', '[', ']', ' '], StringSplitOptions.RemoveEmptyEntries)
            .Select(s => int.TryParse(s, out var v) ? v : 0).ToList();
        return new TemplateGameRules(TotalNoOfMoves, TimerConfiguration, BonusTime, faces);
    }
}
