using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>The lobby's colours and sizes, one place for the look of every card and popup.</summary>
public static class LobbyTheme
{
    public static readonly Color Backdrop = new(28, 16, 58);
    public static readonly Color BackdropGlow = new(58, 30, 110);
    public static readonly Color HeaderBar = new(44, 22, 88);
    public static readonly Color CardBody = new(255, 255, 255);
    public static readonly Color CardShadow = new(0, 0, 0, 70);
    /// <summary>Header strip of a card whose prizes are gems.</summary>
    public static readonly Color FreeRollColor = new(22, 160, 133);
    /// <summary>Header strip of a cash card, and of every card that is not open.</summary>
    public static readonly Color SuperBigCashColor = new(230, 126, 34);
    public static readonly Color BigCashColor = new(192, 57, 43);
    public static readonly Color Ink = new(40, 30, 60);
    public static readonly Color SoftInk = new(110, 100, 130);
    public static readonly Color PlayButton = new(46, 204, 113);
    public static readonly Color PlayButtonEdge = new(30, 150, 80);
    public static readonly Color Gold = new(255, 202, 40);
    /// <summary>Dark enough that the prize and fee of a locked card do not show through the lock's own lines.</summary>
    public static readonly Color LockShade = new(20, 10, 40, 242);
    /// <summary>An upcoming card stays readable beneath its "coming soon" line, only muted.</summary>
    public static readonly Color GreyCover = new(60, 52, 86, 200);
    public static readonly Color MarkerOff = new(255, 255, 255, 70);
    public static readonly Color MarkerOn = new(255, 202, 40);
    public static readonly Color PopupShade = new(0, 0, 0, 160);
    public static readonly Color PopupPanel = new(250, 247, 255);
    public static readonly Color TabIdle = new(120, 100, 160);
    public static readonly Color TabActive = new(255, 202, 40);
    public static readonly Color Pill = new(20, 10, 40, 140);

    public const float ScreenWidth = 540;
    public const float ScreenHeight = 1170;
    public const float HeaderHeight = 110;
    public const float OfferRowHeight = 80;
    public const float TabBarHeight = 96;
    public const float CardWidth = 500;
    public const float CardHeight = 214;
    public const float CardSpacing = 18;
    public const float Radius = 18;

    /// <summary>Tier colour of a card's header strip: gems prize in the gems colour, every other open card by tier.</summary>
    public static Color HeaderColour(CardFace face) => face.Status != CardStatus.Live ? SuperBigCashColor
        : face.PaysGems ? FreeRollColor
        : face.Tier == TemplateTier.BigCash ? BigCashColor
        : SuperBigCashColor;
}
