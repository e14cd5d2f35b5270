namespace Kobrin.Server.Games;

/// <summary>Why a game ended, as stored with it.</summary>
public static class GameEndReasons
{
    public const string MovesUsed = "moves";
    public const string SkipsUsed = "skips";
    public const string AllHome = "home";
    public const string ClockOut = "clock";
    public const string BonusUsed = "bonus";
    public const string Submitted = "submitted";
}
