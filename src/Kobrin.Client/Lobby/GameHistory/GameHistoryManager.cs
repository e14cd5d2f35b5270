/*
 * Runs the results screen from its first request to its teardown. The constructor only builds the
 * panels; the first Update calls OnStart, which subscribes to replies and starts the delayed first
 * request and the periodic refresh. Requests return nothing here: OnGameHistoryResponse receives
 * each reply, picks the list or the empty panel and recomputes the page count. Paging by button
 * and by scroll share pageID, totalPages and the isScrollDone latch.
 */
using System.Numerics;
using Kobrin.Client.Lobby.LeaderBoard;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.GameHistory;

namespace Kobrin.Client.Lobby.GameHistory;

/// <summary>
/// The lobby's results tab: the player's tournaments ten at a time, most recent first, paged on by "view more"
/// or by scrolling to the bottom, and refreshed every 10 seconds while no leaderboard is shown over it.
/// </summary>
public sealed class GameHistoryManager : Node
{
    public const string TemplateName = "GameHistory";
    public const int PageSize = 10;
    public const double FirstRequestDelay = 0.5;
    public const double RefreshPeriod = 10;
    public const double ScrollRearm = 2;
    public const float ScrollPagingMargin = 0.05f;

    public readonly HistoryContent contentData;
    public readonly Node mainPanel, emptyPanel, loadingObject, loadingMoreObj;
    public readonly Button viewMoreButton;
    /// <summary>
    /// Counts from 1 and is raised when the next page is requested, before its reply arrives; the
    /// refresh asks for this page again.
    /// </summary>
    public int pageID = 1;
    /// <summary>
    /// The number of items in the last reply, not the total over all pages.
    /// </summary>
    public int totalData;
    /// <summary>
    /// Stays 0 until the first reply, which keeps "view more" from requesting anything before then.
    /// </summary>
    public int totalPages;
    /// <summary>
    /// True from a scroll that reached the bottom until RearmScroll runs, so one long scroll does
    /// not request several pages.
    /// </summary>
    public bool isScrollDone;

    private readonly KobrinApp app;
    private IDisposable? replies;
    private bool started;

    /// <summary>Raised when the screen goes: the lobby highlights its home tab and asks again whether a prize waits.</summary>
    public event Action? OnGameHistoryClose;

    public GameHistoryManager(KobrinApp app) : base(TemplateName)
    {
        this.app = app;
        mainPanel = Add(new Node("MainPanel") { FillParent = true, Active = false });
        contentData = mainPanel.Add(new HistoryContent(app));
        contentData.Refresh = () => Request(1);
        loadingMoreObj = contentData.scrollRect.Content.Add(new Node("LoadingMore") { Size = new(LobbyTheme.CardWidth, 48), Active = false });
        loadingMoreObj.Add(LobbyUi.Text("Text", 18, Color.White, Vector2.Zero, new(LobbyTheme.CardWidth, 48), "Loading…", TextAlign.Center));
        var viewMore = contentData.scrollRect.Content.Add(new Node(ScoreContent.ViewMoreName) { Size = new(LobbyTheme.CardWidth, 56) });
        viewMoreButton = viewMore.Add(LobbyUi.CaptionButton("ViewMore", new((LobbyTheme.CardWidth - 228) / 2, 6), new(228, 44), LobbyTheme.Pill, "View More", 20));
        viewMoreButton.OnClick += OnViewMoreClick;
        contentData.footer = loadingMoreObj;
        contentData.scrollRect.OnScroll += _ => OnScrollValueChanged(contentData.scrollRect.NormalizedPosition);

        emptyPanel = Add(new Node("EmptyPanel") { FillParent = true, Active = false });
        var card = emptyPanel.Add(new RoundedPanel("Card", LobbyTheme.CardBody)
        {
            Anchor = new(0.5f, 0.3f), Pivot = new(0.5f, 0.5f), Size = new(LobbyTheme.CardWidth, 220),
        });
        card.Add(LobbyUi.Text("Title", 26, LobbyTheme.Ink, new(0, 40), new(LobbyTheme.CardWidth, 40), "No games yet", TextAlign.Center));
        card.Add(LobbyUi.Text("Hint", 18, LobbyTheme.SoftInk, new(24, 96), new(LobbyTheme.CardWidth - 48, 60),
            "Play a tournament and your results will show here.", TextAlign.Center, fit: true));
        loadingObject = Add(LobbyUi.Text("Loading", 22, Color.White, new(0, 200), new(LobbyTheme.ScreenWidth, 40), "Loading your results…", TextAlign.Center));
    }

    public override void Update(double dt)
    {
        // Update runs repeatedly, so this flag keeps the subscription and the routines from being
        // started twice.
        if (started) return;
        started = true;
        OnStart();
    }

    private void OnStart()
    {
        isScrollDone = false;
        // Subscribed before any request goes out, and kept so that OnDestroy can end it.
        replies = app.Network.Listen<GameHistroyResponse>(GameHistroyResponse.Kind, OnGameHistoryResponse);
        mainPanel.Active = false;
        emptyPanel.Active = false;
        loadingObject.Active = true;
        app.Host.Routines.Start(RefreshRoutine(), this);
        app.Host.Routines.Start(FirstRequest(), this);
        app.Track("fb_lobby_resultstab_screen_load");
    }

    private IEnumerator<Wait> FirstRequest()
    {
        yield return Wait.Seconds(FirstRequestDelay);
        Request(1);
    }

    private void Request(int page) => app.RestApi.GetGameHistoryPage(0, null, page, PageSize);

    public void OnGameHistoryResponse(GameHistroyResponse reply)
    {
        // A reply already on its way when the player went back to the home tab finds the screen gone.
        if (IsDestroyed) return;
        loadingObject.Active = false;
        var data = reply.data;
        var items = data?.GameHistoryList ?? [];
        // A page size the reply leaves out or sends as 0 is the one asked for.
        var size = data is { page_size: > 0 } ? data.page_size : PageSize;
        // Dividing as double and rounding up counts a part-filled last page: 23 tournaments at 10
        // a page give 2.3, so 3 pages.
        totalPages = (int)Math.Ceiling((data?.total_tournaments_played ?? 0) / (double)size);
        totalData = items.Count;
        // The empty panel needs both no rows on screen and no items in the reply; an empty later
        // page leaves the list showing.
        if (contentData.RowCount == 0 && items.Count == 0)
        {
            mainPanel.Active = false;
            emptyPanel.Active = true;
        }
        else
        {
            mainPanel.Active = true;
            emptyPanel.Active = false;
            contentData.SetHistoryData(items);
        }
        // Hides the button's parent, the whole row in the list, once the last page has been asked
        // for.
        viewMoreButton.Parent!.Active = pageID < totalPages;
        loadingMoreObj.Active = false;
        // Any reply, including one to a refresh, releases the scroll latch after 2 seconds.
        app.Host.Routines.Start(RearmScroll(), this);
    }

    private IEnumerator<Wait> RearmScroll()
    {
        yield return Wait.Seconds(ScrollRearm);
        isScrollDone = false;
    }

    public void OnViewMoreClick()
    {
        if (pageID >= totalPages) return;
        loadingMoreObj.Active = true;
        pageID++;
        Request(pageID);
    }

    public void OnScrollValueChanged(Vector2 position)
    {
        // A Y near 0 is the bottom: 0.04 pages on, 0.06 does nothing. The latch is set even on the
        // last page, where no request follows.
        if (position.Y > ScrollPagingMargin || isScrollDone) return;
        isScrollDone = true;
        OnViewMoreClick();
    }

    private IEnumerator<Wait> RefreshRoutine()
    {
        while (true)
        {
            // Waits before asking, so the first refresh comes about 10 seconds after the start and
            // does not compete with FirstRequest.
            yield return Wait.Seconds(RefreshPeriod);
            if (app.Popups?.checkPopupExistInStack(LeaderBoardManager.TemplateName) is null)
                Request(pageID);
        }
    }

    protected override void OnDestroy()
    {
        // Still null if the screen goes before its first Update. The subscription ends before the
        // close event is raised.
        replies?.Dispose();
        replies = null;
        OnGameHistoryClose?.Invoke();
    }
}
