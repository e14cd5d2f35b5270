namespace Kobrin.Server.Lobby;

/// <summary>Settings of section "Kobrin:Lobby".</summary>
public sealed class LobbyOptions
{
    public const string Section = "Kobrin:Lobby";

    /// <summary>Ended games in a tier that unlock the next tier.</summary>
    public int QualifyingGamesPerTier { get; set; } = 3;

    /// <summary>Gems offered by each day's daily reward.</summary>
    public int DailyRewardGems { get; set; } = 10;

    /// <summary>The players' time zone, where a day of daily rewards begins (India: +05:30).</summary>
    public TimeSpan DayStartOffset { get; set; } = new(5, 30, 0);

    /// <summary>The migration offer of the top banner; none while its link is empty.</summary>
    public string MigrationTitle { get; set; } = "";
    public string MigrationDescription { get; set; } = "";
    public string MigrationRedirectUrl { get; set; } = "";
    public string MigrationImageUrl { get; set; } = "";
}
