namespace Kobrin.Client.Lobby;

/// <summary>What the lobby knows besides the banners when it reads the progression.</summary>
public sealed class ProgressionContext
{
    public bool PopupOpen { get; init; }
    public bool DailyRewardCollected { get; init; }
    public bool PlayedAnyGame { get; init; }
    /// <summary>Whether the bonus popup already opened by itself for this count of gems-tier games.</summary>
    public Func<int, bool> BonusShownFor { get; init; } = _ => false;
}
