namespace Kobrin.Server.Games;

/// <summary>The game rules a tournament template names; null members fall back to the settings.</summary>
public sealed record TemplateGameRules(int? TotalMoves, int? GameTimerSeconds, int? BonusTimeSeconds, IReadOnlyList<int>? DiceFaces);
