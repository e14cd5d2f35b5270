/*
 * Builds the lobby's node tree in the constructor and wires its buttons to a TournamentManager,
 * which does the work behind them. OnLoad and OnUnload only pass the scene's lifetime on to that
 * manager. LobbyReplies and OfferReplies reach the scene while it is active, through Manager,
 * contentData and offerRow, so server replies land in the same objects the buttons act on.
 */
using System.Numerics;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The lobby: the wallet header, the offer row, the scrolled list of template cards and the tab bar, with the
/// popup stack of the scene on top. Built off the main thread; everything that needs the host starts in <see cref="OnLoad"/>.
/// </summary>
public sealed class LobbyScene : Scene
{
    public readonly LobbyHUD lobbyHUD;
    public readonly OfferRow offerRow;
    public readonly ScrollView contentScrollRect;
    public readonly TemplateContentData contentData;
    public readonly LobbyTabBar tabBar;
    public readonly PrefabsPopupHandler popups;

    public LobbyScene(KobrinApp app) : base(SceneNames.Lobby)
    {
        FillParent = true;
        Add(new LobbyBackdrop());
        // The list fills what the fixed bars leave: top is 110 + 80 = 190, the height 1170 - 190 -
        // 96 = 884, and the padding (540 - 500) / 2 = 20 centres the cards.
        var top = LobbyTheme.HeaderHeight + LobbyTheme.OfferRowHeight;
        contentScrollRect = Add(new ScrollView("CardList")
        {
            Position = new(0, top),
            Size = new(LobbyTheme.ScreenWidth, LobbyTheme.ScreenHeight - top - LobbyTheme.TabBarHeight),
            Padding = (LobbyTheme.ScreenWidth - LobbyTheme.CardWidth) / 2,
        });
        contentData = contentScrollRect.Content.Add(new TemplateContentData(app));
        lobbyHUD = Add(new LobbyHUD(app.Data));
        offerRow = Add(new OfferRow(app) { Position = new(0, LobbyTheme.HeaderHeight) });
        tabBar = Add(new LobbyTabBar { Anchor = new(0, 1), Pivot = new(0, 1) });
        popups = Add(new PrefabsPopupHandler
        {
            popupsHolder = new PopupsHolder { popups = [.. app.PopupTemplates.popups, .. LobbyPopups.Templates(app)] },
            Log = app.Log,
        });
        // Has to follow the nodes it is given through this scene, and precede the subscriptions
        // below, which bind to its methods.
        Manager = new TournamentManager(app, this);
        contentData.LobbyRefreshNeeded += app.RestApi.GetLobbyTournaments;
        lobbyHUD.menuButton.OnClick += Manager.OnMenuClick;
        lobbyHUD.gemsButton.OnClick += Manager.OnGemClick;
        lobbyHUD.cashButton.OnClick += Manager.OnCashClick;
        offerRow.gemsFactorySticker.OnClick += Manager.OnGemsFactoryClick;
        offerRow.howToPlaySticker.OnClick += () => Manager.OnClickHowToPlay(true);
        tabBar.homeButton.OnClick += Manager.OnHomeClick;
        tabBar.historyButton.OnClick += Manager.OnGameHistoryClick;
    }

    public TournamentManager Manager { get; }

    public override void OnLoad() => Manager.OnLoad();

    public override void OnUnload() => Manager.OnUnload();
}
