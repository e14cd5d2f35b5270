namespace Kobrin.Server.Payouts;

/// <summary>One notice: its category ("PAYMENT" is the one the wallet shows) and its lines.</summary>
public sealed class AnnouncementSetting
{
    public string Category { get; set; } = "PAYMENT";
    public List<string> Messages { get; set; } = [];
}
