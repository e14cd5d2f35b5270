namespace Kobrin.Client.Lobby;

/// <summary>What the banners of one lobby response ask the lobby to do.</summary>
public sealed class ProgressionActions
{
    /// <summary>The gems-tier count for which the bonus popup opens by itself; null when it does not.</summary>
    public int? AutoBonusFor { get; set; }
    public bool ShowGemsFactorySticker { get; set; }
    public bool FreeRollGiftBox { get; set; }
    public bool SuperCashGiftBox { get; set; }
}
