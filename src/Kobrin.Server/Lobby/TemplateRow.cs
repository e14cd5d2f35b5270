/*
 * Holds one stored template, the pattern from which tournaments take their texts, fee, limits and
 * prizes. LobbyBuilder copies most of it into the lobby record, and TournamentConclusion takes the
 * prizes from it. The properties can be set only at initialization, so a loaded row does not
 * change afterwards.
 */
namespace Kobrin.Server.Lobby;

/// <summary>A tournament template as stored; fee and prize kinds are 1 = gems, 2 = cash, amounts whole gems or rupees.</summary>
public sealed class TemplateRow
{
    public long Id { get; init; }
    public string HeaderText { get; init; } = "";
    public string LabelText { get; init; } = "";
    public string TimerPrefixText { get; init; } = "";
    /// <summary>
    /// Compared with the Tier constants. TierProgress.IsOpen treats any value other than SUPER and
    /// BIG as open.
    /// </summary>
    public string Tier { get; init; } = "";
    public string Category { get; init; } = "";
    public int EntryFeeType { get; init; }
    public long EntryFeeAmount { get; init; }
    public bool EnableAd { get; init; }
    public long PrizePool { get; init; }
    /// <summary>
    /// JSON with two readers: the lobby deserializes it for display, and PrizeTable.Parse turns it
    /// into the bands paid at conclusion. A change of format must suit both.
    /// </summary>
    public string PrizeDistribution { get; init; } = "[]";
    public int TotalWinners { get; init; }
    public string AssuredWinnerPercentage { get; init; } = "";

    /// <summary>-1 means unlimited.</summary>
    public int MaxEntriesPerUser { get; init; }
    public int MaxUserCount { get; init; }
    public int Level { get; init; }
    public string ConditionText { get; init; } = "";
    public long PeriodMs { get; init; }
    public long OpenMs { get; init; }
    public long PhaseMs { get; init; }
    public long ResultDelayMs { get; init; }
    public int SortingPreference { get; init; }
    public string RibbonColor { get; init; } = "";
    public bool BreathingAnimation { get; init; }
    public string CtaType { get; init; } = "";
    public double CrossedValue { get; init; }
    public int TotalNoOfMoves { get; init; }
    public int TimerConfiguration { get; init; }
    public int BonusTime { get; init; }

    /// <summary>JSON array of the dice values listed in the rules.</summary>
    public string Dice { get; init; } = "[]";
    public string GameRuleLink { get; init; } = "";
}
