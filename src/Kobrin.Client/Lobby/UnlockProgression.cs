using Kobrin.Client.Session;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.Lobby;

/// <summary>Reads the tier counters that the server restates in the lobby's banners.</summary>
public static class UnlockProgression
{
    public const string FreeRollBanner = "FREE ROLL";
    public const string SuperCashBanner = "SUPER CASH";
    public const string ReferBanner = "REFER";
    public const string Unlocked = "UNLOCKED";

    /// <summary>Qualifying games of a tier that the markers and popups are drawn for.</summary>
    public const int GamesPerTier = 3;
    /// <summary>The count of a tier once it is finished.</summary>
    public const int TierDone = 4;

    public static ProgressionActions Apply(IEnumerable<Banner?>? banners, GameData progress, ProgressionContext context)
    {
        var actions = new ProgressionActions();
        var sawTier = false;
        foreach (var banner in (banners ?? []).OfType<Banner>())
        {
            var name = banner.banner_name ?? "";
            if (name.Contains(ReferBanner, StringComparison.Ordinal)) continue;
            var details = banner.details;
            var played = details?.unlock_rule?.condition?.game_played ?? 0;
            var needed = details?.unlock_rule?.condition?.min_game_play_needed ?? 0;
            var unlocked = details?.lock_status == Unlocked;
            if (name.Contains(FreeRollBanner, StringComparison.Ordinal))
            {
                sawTier = true;
                progress.freeLevelPlayed = played;
                ReadFreeRoll(played, needed, unlocked && details!.limit_used < details.max_limit, context, actions);
            }
            else if (name.Contains(SuperCashBanner, StringComparison.Ordinal))
            {
                sawTier = true;
                progress.superCashUnlocked = true;
                progress.bigCashUnlocked = false;
                progress.superLevelPlayed = played;
                if (played >= needed && unlocked) actions.SuperCashGiftBox = true;
            }
        }
        if (!sawTier)
        {
            progress.superCashUnlocked = true;
            progress.bigCashUnlocked = true;
            progress.superLevelPlayed = TierDone;
        }
        return actions;
    }

    private static void ReadFreeRoll(int played, int needed, bool giftLeft, ProgressionContext context, ProgressionActions actions)
    {
        if (played < needed)
        {
            actions.ShowGemsFactorySticker = true;
            if (!context.PopupOpen && context.DailyRewardCollected && !context.BonusShownFor(played)
                && (played == 0 || context.PlayedAnyGame))
                actions.AutoBonusFor = played;
            return;
        }
        if (!context.DailyRewardCollected || !context.PlayedAnyGame) return;
        if (!context.BonusShownFor(played)) actions.AutoBonusFor = played;
        else if (giftLeft) actions.FreeRollGiftBox = true;
    }

    /// <summary>
    /// Opening the bonus popup ends a tier whose three games are played: its count moves to done and
    /// the caller opens the gift box. Returns whether a tier ended.
    /// </summary>
    public static bool FinishTierOnBonusOpen(GameData progress)
    {
        if (progress.freeLevelPlayed == GamesPerTier)
            progress.freeLevelPlayed = TierDone;
        else if (progress.superLevelPlayed == GamesPerTier)
            progress.superLevelPlayed = TierDone;
        else
            return false;
        return true;
    }
}
