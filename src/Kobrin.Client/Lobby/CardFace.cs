namespace Kobrin.Client.Lobby;

/// <summary>Everything one template card shows, computed from its tournament record.</summary>
public sealed class CardFace
{
    public required int TemplateId { get; init; }
    public required TemplateTier Tier { get; init; }
    public required CardStatus Status { get; init; }
    public required string Title { get; init; }
    public required string Description { get; init; }
    public required string WinnersShare { get; init; }
    public required string Players { get; init; }
    /// <summary>The entry fee line, icons as inline tags.</summary>
    public required string FeeText { get; init; }
    /// <summary>The caption above the fee; empty for ad-paid entries.</summary>
    public required bool ShowFeeCaption { get; init; }
    /// <summary>A former fee is struck out at the start of the fee line.</summary>
    public required bool ShowStrikeThrough { get; init; }
    /// <summary>The prize pool is paid in gems (header in the gems colour, gems prize holder shown).</summary>
    public required bool PaysGems { get; init; }
    public required string PrizeText { get; init; }
    public required string ConditionText { get; init; }
    /// <summary>Milliseconds until a locked template opens; 0 when no countdown runs.</summary>
    public required long UnlockMillis { get; init; }
    public required bool Breathing { get; init; }
    public required bool EntersByAd { get; init; }
}
