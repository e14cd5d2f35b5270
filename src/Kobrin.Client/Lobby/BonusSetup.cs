using System.Globalization;
using Kobrin.Client.Session;

namespace Kobrin.Client.Lobby;

/// <summary>What the bonus popup shows for the player's progress through one tier.</summary>
public sealed class BonusSetup
{
    public required string Header { get; init; }
    /// <summary>"n/3" for the gems tier; null when no counter is written.</summary>
    public string? Counter { get; init; }
    public bool ShowPlay { get; init; }
    public bool ShowGotIt { get; init; }
    public bool ShowNextGame { get; init; }
    public bool ShowFreeRollBadge { get; init; }
    public bool ShowSuperCashBadge { get; init; }
    /// <summary>The animator trigger of the progress step, "Step_1" to "Step_4"; null when the tier is past its steps.</summary>
    public string? StepTrigger { get; init; }

    public const string SuperHeader = "SUPER CASH";
    public const string BigHeader = "BIG CASH";

    /// <summary>
    /// A super unlock leads through the gems tier (counted by <paramref name="progress"/>.freeLevelPlayed),
    /// otherwise through the super-cash tier (counted by superLevelPlayed).
    /// </summary>
    public static BonusSetup For(bool isForSuperUnlock, GameData progress)
    {
        if (isForSuperUnlock)
        {
            var n = progress.freeLevelPlayed;
            if (n > UnlockProgression.GamesPerTier) return new BonusSetup { Header = SuperHeader };
            return new BonusSetup
            {
                Header = SuperHeader,
                Counter = n.ToString(CultureInfo.InvariantCulture) + "/3",
                ShowPlay = n == 0,
                ShowFreeRollBadge = n == 0,
                ShowNextGame = n is > 0 and <= 2,
                StepTrigger = Step(n),
            };
        }
        var m = progress.superLevelPlayed;
        if (m > UnlockProgression.GamesPerTier) return new BonusSetup { Header = BigHeader };
        return new BonusSetup
        {
            Header = BigHeader,
            ShowPlay = m == 0 && progress.superCashUnlocked,
            ShowGotIt = m == 0 && !progress.superCashUnlocked,
            ShowSuperCashBadge = m == 0,
            ShowNextGame = m is > 0 and < 3,
            StepTrigger = Step(m),
        };
    }

    private static string Step(int played) => "Step_" + (played + 1).ToString(CultureInfo.InvariantCulture);
}
