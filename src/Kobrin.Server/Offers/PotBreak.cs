namespace Kobrin.Server.Offers;

/// <summary>The outcome of a break, the gems it gave and the pot's uses of the day afterwards.</summary>
public sealed record PotBreak(PotBreakOutcome Outcome, int RewardGems, int UsesPerDay, int UsedToday, int GamesNeeded);
