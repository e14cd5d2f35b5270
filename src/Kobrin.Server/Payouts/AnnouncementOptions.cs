namespace Kobrin.Server.Payouts;

/// <summary>Settings of section "Kobrin:Announcements": the notices every player sees, by category.</summary>
public sealed class AnnouncementOptions
{
    public const string Section = "Kobrin:Announcements";

    /// <summary>Empty gives the default payment notice.</summary>
    public List<AnnouncementSetting> System { get; set; } = [];
}
