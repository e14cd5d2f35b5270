namespace Kobrin.Server.Lobby;

/// <summary>Settings of section "Kobrin:Lobby".</summary>
public sealed class LobbyOptions
{
    public const string Section = "Kobrin:Lobby";

    /// <summary>Ended games in a tier that unlock the next tier.</summary>
    public int QualifyingGamesPerTier { get; set; } = 3;

    /// <summary>Gems offered by each day's daily reward.</summary>
    public int DailyRewardGems { get; set; } = 10;

    /// <summary>The players' time zone, where a day of daily rewards begins (India: +05:30); also the day of the pot's uses.</summary>
    public TimeSpan DayStartOffset { get; set; } = new(5, 30, 0);
}
