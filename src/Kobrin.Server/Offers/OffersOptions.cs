namespace Kobrin.Server.Offers;

/// <summary>
/// Settings of section "Kobrin:Offers": the pot, the gift box at the end of a tier and the migration offer.
/// A picture is the name of a PNG file the server serves (see <see cref="CreativePictures"/>) or an absolute
/// http(s) address elsewhere.
/// </summary>
public sealed class OffersOptions
{
    public const string Section = "Kobrin:Offers";

    /// <summary>Gems one break of the pot gives.</summary>
    public int PotRewardGems { get; set; } = 10;

    /// <summary>Breaks of the pot per player and day; 0 takes the pot away.</summary>
    public int PotUsesPerDay { get; set; } = 3;

    /// <summary>Ended games, of any tier, before the pot opens.</summary>
    public int PotGamesToUnlock { get; set; } = 1;

    /// <summary>
    /// A break asked for within this time of the player's last one is that break's repeat (a double tap, a
    /// retried request): it is answered as before and pays nothing. Longer than a request can be in flight,
    /// shorter than the pot popup takes from one break to the next.
    /// </summary>
    public TimeSpan PotRepeatWindow { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Gems of the gift box that opens the next tier.</summary>
    public int GiftBoxGems { get; set; } = 60;

    /// <summary>The migration offer of the top banner; none while its link is empty.</summary>
    public string MigrationTitle { get; set; } = "Play for real cash";
    public string MigrationDescription { get; set; } = "Get the cash edition and win real money in every tournament.";
    public string MigrationRedirectUrl { get; set; } = "https://kobrin.example/cash";
    public string MigrationPicture { get; set; } = "migration_banner.png";

    /// <summary>Whether the lobby opens the migration popup by itself.</summary>
    public bool MigrationShowPopup { get; set; }
}
