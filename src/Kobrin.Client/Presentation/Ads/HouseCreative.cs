using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>One of our own ads: what it says, in which colours, with which icon.</summary>
public sealed record HouseCreative(string Headline, string Tagline, string Action, Color Background, Color Accent, string Icon)
{
    /// <summary>The ads the house provider takes turns with.</summary>
    public static readonly IReadOnlyList<HouseCreative> All =
    [
        new("BIG CASH tournaments", "Play your best game, win real cash", "PLAY NOW", new Color(46, 16, 92), new Color(255, 202, 40), "ST_Gem_HUD"),
        new("Break the pot every day", "Free gems waiting in the lobby", "GET GEMS", new Color(12, 64, 96), new Color(90, 230, 160), "ST_Gem_HUD"),
        new("Free entry, just watch", "Ad-paid tournaments open all day", "SEE TOURNAMENTS", new Color(96, 24, 40), new Color(255, 160, 0), "Ads"),
    ];
}
