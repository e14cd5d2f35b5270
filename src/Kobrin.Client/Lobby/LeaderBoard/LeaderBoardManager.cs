/*
 * Turns leaderboard replies into a popup with two lists and a play, close or collect button. The
 * first frame subscribes to events and starts the refresh routine; each reply then goes through
 * OnDataResponse, which sets the buttons through ApplyStatus and ApplyPlay and fills the lists.
 * The refresh, the scroll handler and the replies steer paging through shared fields: pageID,
 * currentUserLatestRank, currentUserpageCount and isScrollDone. A concluded tournament stops the
 * refresh and may offer a collect, whose answer is handled by OnGemsInit.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.LeaderBoard;

namespace Kobrin.Client.Lobby.LeaderBoard;

/// <summary>
/// The leaderboard popup: a tournament's ranks page by page and the player's own entries, refreshed every 10
/// seconds until the results are final; then, with a prize waiting, the collect screen with its confetti and
/// reward flight. Play Again enters the same tournament, by gems or by a watched ad.
/// </summary>
public sealed class LeaderBoardManager : LobbyPopup
{
    public const string TemplateName = "PR_Leader_Board_Screen";
    public const double RefreshPeriod = 10;
    public const double ScrollRearm = 2;
    /// <summary>How near the bottom, as a fraction of the list, a scroll asks for the next page.</summary>
    public const float ScrollPagingMargin = 0.05f;
    public const string EntriesLeftText = "Your Entries Left :  ";
    private const float Height = 1040;
    private const float ListTop = 200;
    /// <summary>
    /// 1040 - 200 - 186 = 654; the 186 below the list hold the entries line, the fee and the bottom
    /// button.
    /// </summary>
    private const float ListHeight = Height - ListTop - 186;

    /// <summary>
    /// The page last asked for by paging or refresh. Below 2, a reply replaces the list instead of
    /// adding to it; the jump to the player's own page leaves this value alone.
    /// </summary>
    public int pageID = 1;
    public int totalPages;
    public int tournamentID;
    public int entryLeft;
    public int entryFee;
    public double rewardAmount;
    public int rewardType;
    /// <summary>
    /// Set when a prize can be collected and sent with the collect request, whereas tournamentID
    /// follows each reply and serves the page requests.
    /// </summary>
    public int tournament_id;
    /// <summary>
    /// Rank of the last of the player's entries, taken on the first load; 0 means there is no rank
    /// to jump to.
    /// </summary>
    public int currentUserLatestRank;
    /// <summary>
    /// The page that holds that rank. Above 1 it makes the first load jump there, and lets a scroll
    /// at any position page on.
    /// </summary>
    public int currentUserpageCount;
    /// <summary>
    /// Turns true once the first load has been dealt with, so the jump to the player's page happens
    /// at most once.
    /// </summary>
    public bool isLoadFirstTime;
    /// <summary>
    /// While true, scrolling asks for no page. Set when a page is asked for by scrolling and when a
    /// reply is applied, and cleared ScrollRearm seconds after a reply.
    /// </summary>
    public bool isScrollDone;

    public readonly Button playButton, closeButton, crossButton, collectButton, prizeButton, allRanksTab, myEntriesTab;
    public readonly Label txtEntriesLeft, txtFee, txtTournamentId, txtResultOut, txtDescription;
    public readonly Node allRanksHighlight, myEntriesHighlight, feeHolder;
    public readonly ScoreContent contentData, currrentUserData;
    public readonly Confetti confetti;
    /// <summary>Takes every tap while a collect is on its way.</summary>
    public readonly Node overlay;
    public readonly Node gemInitTransform;

    private readonly int playerId;
    private bool shown;
    // Final results need no refresh, also when they came before the popup's first frame.
    private bool frozen;
    /// <summary>
    /// Tells OnDestroy whether OnShown ever subscribed; a popup destroyed before its first frame
    /// has nothing to unsubscribe.
    /// </summary>
    private bool listening;
    private RewardFlight? flight;
    // The popup's own handle rather than a routine name: a second leaderboard opened over this one keeps its refresh.
    private Routine? refresh;

    public LeaderBoardManager(KobrinApp app) : base(app, TemplateName, Height, "", LobbyTheme.HeaderBar)
    {
        // Falls back to the id held by the game data while the player's data is not loaded.
        playerId = app.Data.playersData?.userID ?? app.Data.userId;
        crossButton = panel.Add(LobbyUi.RoundButton("Cross", new(PanelWidth - 52, 14), 36, "x"));
        crossButton.OnClick += () => OnBackButton(1);
        txtTournamentId = panel.Add(LobbyUi.Text("TournamentId", 16, LobbyTheme.SoftInk, new(20, 72), new(220, 24)));
        txtResultOut = panel.Add(LobbyUi.Text("ResultOut", 16, LobbyTheme.BigCashColor, new(PanelWidth - 240, 72), new(220, 24), "Results when the tournament ends", TextAlign.Right, fit: true));
        txtDescription = panel.Add(LobbyUi.Text("Description", 18, LobbyTheme.Ink, new(20, 100), new(320, 30), "", fit: true));
        prizeButton = panel.Add(LobbyUi.CaptionButton("Prizes", new(PanelWidth - 124, 98), new(104, 34), LobbyTheme.FreeRollColor, "Prizes", 16));
        prizeButton.OnClick += OnPrizeClick;

        allRanksTab = panel.Add(LobbyUi.CaptionButton("AllRanksTab", new(20, 142), new(214, 46), LobbyTheme.TabIdle, "All Ranks", 20));
        myEntriesTab = panel.Add(LobbyUi.CaptionButton("MyEntriesTab", new(PanelWidth - 234, 142), new(214, 46), LobbyTheme.TabIdle, "My Entries", 20));
        allRanksHighlight = allRanksTab.Add(new RoundedPanel("Highlight", LobbyTheme.TabActive) { Position = new(57, 40), Size = new(100, 4), Radius = 2 });
        myEntriesHighlight = myEntriesTab.Add(new RoundedPanel("Highlight", LobbyTheme.TabActive) { Position = new(57, 40), Size = new(100, 4), Radius = 2 });
        allRanksTab.OnClick += ShowAllRankTemplate;
        myEntriesTab.OnClick += ShowMyRankTemplate;

        contentData = panel.Add(new ScoreContent("AllRanks", playerId) { Position = new(16, ListTop), Size = new(PanelWidth - 32, ListHeight) });
        currrentUserData = panel.Add(new ScoreContent("MyEntries", playerId) { Position = new(16, ListTop), Size = new(PanelWidth - 32, ListHeight) });
        contentData.viewMoreButton.OnClick += OnViewMoreClick;
        contentData.contentScrollRect.OnScroll += _ => OnScrollValueChanged(contentData.contentScrollRect.NormalizedPosition);

        txtEntriesLeft = panel.Add(LobbyUi.Text("EntriesLeft", 18, LobbyTheme.Ink, new(20, Height - 178), new(PanelWidth - 40, 26), "", TextAlign.Center));
        feeHolder = panel.Add(new Node("FeeHolder") { Position = new(0, Height - 148), Size = new(PanelWidth, 28) });
        txtFee = feeHolder.Add(LobbyUi.Text("Fee", 18, LobbyTheme.SoftInk, Vector2.Zero, new(PanelWidth, 28), "", TextAlign.Center));
        playButton = BottomButton("Play", "Play Again", LobbyTheme.PlayButton, fromBottom: 28);
        playButton.OnClick += OnPlayButton;
        closeButton = BottomButton("Close", "Close", LobbyTheme.TabIdle, fromBottom: 28);
        closeButton.OnClick += () => OnBackButton(0);
        collectButton = BottomButton("Collect", "Collect", LobbyTheme.Gold, fromBottom: 28);
        collectButton.Label!.Color = LobbyTheme.Ink;
        collectButton.OnClick += OnCollectClick;
        collectButton.Active = false;
        gemInitTransform = collectButton;

        confetti = Add(new Confetti { FillParent = true, Active = false });
        overlay = Add(new Node("Overlay") { FillParent = true, RaycastTarget = true, Active = false });
    }

    private GameData Data => app.Data;

    private bool InGameScene => app.Host.Scenes.Active?.Name == SceneNames.Game;

    /// <summary>
    /// Controller is null outside the game scene and Lobby is null outside the lobby, so conditions
    /// built on them are simply false in the other scene.
    /// </summary>
    private GameManager? Controller => (app.Host.Scenes.Active as ApplicationHandler)?.gameManager;

    private bool GameOver => Controller is { gameState: GameState.Paused or GameState.Ended };

    private TournamentManager? Lobby => (app.Host.Scenes.Active as LobbyScene)?.Manager;

    public override void Update(double dt)
    {
        if (shown) return;
        shown = true;
        OnShown();
    }

    /// <summary>The popup's first frame: the all-ranks tab, the subscriptions and the refresh routine.</summary>
    private void OnShown()
    {
        isScrollDone = false;
        overlay.Active = false;
        currrentUserData.Active = false;
        myEntriesHighlight.Active = false;
        app.Network.OnReConnectedAction += OnReconnected;
        app.OnErrorMessage += OnServerError;
        AdsManager.Instance(app.Host).OnRewardAdCompleted += OnRewardAdCompleted;
        listening = true;
        if (!frozen) StartRefresh();
        app.Track("fb_gameboard_scorebrd_load");
    }

    /// <summary>Applies one page of the leaderboard.</summary>
    public void OnDataResponse(LeadeBoardResponse reply)
    {
        // A reply without a tournament summary is dropped before anything is touched, so the popup
        // keeps what it showed.
        if (reply.leadeBoardResponseData is not { tournamentSummary: { } summary } data) return;
        var entries = data.currentUser ?? [];
        var page = data.leaderboard;
        var rows = page?.content ?? [];
        // Cleared on each reply; ApplyStatus fills it again when there is a prize to collect.
        rewardAmount = 0;
        currrentUserData.Clear();
        // Later pages keep the rows already listed. After a jump pageID is still 1, so the list is
        // emptied and then holds the player's page alone.
        if (pageID < 2) contentData.Clear();

        Data.tournamentid = summary.tournament_id;
        Data.templateId = summary.template_id;
        // With 3 entries allowed and 1 made, 2 are left; at 0 ApplyPlay takes the play button
        // away.
        entryLeft = summary.max_entries_per_user - entries.Count;
        totalPages = page?.totalPages ?? 0;
        if (Data.selectedTournament is { } selected)
        {
            // The selected tournament is shared with the rest of the app, so its limit and entry
            // count are brought up to date here; its rule may still be null.
            selected.rule ??= new();
            selected.rule.max_entries_per_user = summary.max_entries_per_user;
            selected.current_user_entries = entries.Count;
        }
        entryFee = summary.entry_fee;
        txtFee.Text = "Entry " + Amounts.IconForFeeType(summary.entry_fee_type) + Amounts.Shortest(summary.entry_fee);
        tournamentID = summary.tournament_id;

        var concluded = ScoreContent.IsConcluded(summary.status);
        // Must come before ApplyPlay, which reads the collect button's state to decide whether
        // Close is shown.
        ApplyStatus(summary, data.award, entries, concluded);
        ApplyPlay(summary, rows.Count, entries.Count, concluded);
        // Case-sensitive; a missing header counts as a cash prize.
        var gemsPrize = summary.header_text?.Contains("GEMS", StringComparison.Ordinal) == true;
        txtDescription.Text = (gemsPrize ? "Top players win gems" : "Top players win cash");
        var id = "Tournament ID: " + summary.tournament_id.ToString(CultureInfo.InvariantCulture);
        txtTournamentId.Text = id;
        title.Text = summary.header_text ?? "";
        currrentUserData.AddCurrentUserRank(entries, summary.max_entries_per_user);
        // Opened over the history, the popup counts its first load as done and stays on the page
        // that was asked for.
        if (Lobby is { IsHistoryActive: true }) isLoadFirstTime = true;
        // Set before the rows change, so scroll events caused by filling or focusing the list do
        // not ask for another page.
        isScrollDone = true;

        if (!isLoadFirstTime)
        {
            isLoadFirstTime = true;
            // No entry of the player's (a tournament seen from the history it was never played in) means no rank to jump to.
            currentUserLatestRank = entries.Count > 0 ? entries[^1].rank : 0;
            currentUserpageCount = LeaderBoardPaging.PageOfRank(currentUserLatestRank, Data.leadeBoardLimit);
            if (currentUserpageCount > 1)
            {
                // A running refresh would set pageID to 1, forget the rank and pull the list back
                // to the top. It stays stopped until OnViewMoreClick starts it again.
                StopRefresh();
                app.RestApi.GetLeaderBoardPage(tournamentID, null, currentUserpageCount);
                contentData.loadingRow.Active = false;
                RearmScroll();
                // This reply's rows are not shown: the reply for the player's page fills the list,
                // and finds isLoadFirstTime already true.
                return;
            }
        }
        // Having rows also proves that the page is not null, which the code below relies on.
        if (rows.Count > 0)
        {
            // The reply names its own page; after the jump to the player's page that is not the page asked for last.
            var shownPage = page!.page > 0 ? page.page : Math.Max(1, pageID);
            var focus = contentData.SetScoreData(rows, summary, shownPage, Data.leadeBoardLimit, currentUserLatestRank, page.totalCount);
            Focus(focus, concluded);
        }
        // Both the page asked for and the page received must be below the last: after a jump to
        // page 5 of 5 pageID is still 1, but the received page hides the row.
        contentData.viewMoreRow.Active = pageID < totalPages && (page?.page ?? 0) < totalPages;
        contentData.loadingRow.Active = false;
        RearmScroll();
    }

    private void ApplyStatus(TournamentSummary summary, AwardCollection? award, List<CurrentUsers> entries, bool concluded)
    {
        txtResultOut.Active = !concluded;
        // Written on each reply, also with false, and read by OnShown when a reply came before the
        // first frame.
        frozen = concluded;
        if (!concluded) return;
        StopRefresh();
        playButton.Active = false;
        // No award, an award not eligible or a total below 1 leads to the other branch and no
        // collect button.
        if (award is { eligible: true, total_reward: >= 1 })
        {
            ShowConfetti();
            playButton.Active = false;
            closeButton.Active = false;
            collectButton.Active = true;
            // The amount that flies is the sum over the player's entries, so 50 and 30 give 80;
            // the kind of reward is taken from the first entry.
            rewardAmount = entries.Sum(e => e.reward_amount);
            if (entries.Count > 0) rewardType = entries[0].reward_type;
            tournament_id = summary.tournament_id;
        }
        else
        {
            collectButton.Active = false;
        }
        // A winning entry gets its confetti even when nothing is left to collect; after the call
        // above this one does nothing.
        if (entries.Any(e => e.reward_amount > 0)) ShowConfetti();
    }

    private void ApplyPlay(TournamentSummary summary, int rows, int entries, bool concluded)
    {
        // A status containing ENDED stops further play even if the results are not concluded yet.
        var closed = concluded || summary.status?.Contains("ENDED", StringComparison.Ordinal) == true;
        if (entryLeft == 0 || rows >= summary.max_user_count || closed)
        {
            playButton.Active = false;
            // Collect and Close share the same place at the bottom, so Close gives way while there
            // is a prize to take.
            closeButton.Active = !collectButton.Active;
            txtEntriesLeft.Active = false;
            feeHolder.Active = false;
            return;
        }
        txtEntriesLeft.Active = true;
        txtEntriesLeft.Text = EntriesLeftText + (summary.max_entries_per_user - entries).ToString(CultureInfo.InvariantCulture);
        var gems = Data.playersData?.totalGems ?? 0;
        // Gems matter only when the entry is not paid by an ad. Missing player data counts as 0
        // gems, and a balance equal to the fee is enough.
        if (!Data.isTemplateAdContains && gems < summary.entry_fee)
        {
            playButton.Active = false;
            closeButton.Active = true;
            feeHolder.Active = false;
            return;
        }
        playButton.Label!.Text = Data.isTemplateAdContains ? Amounts.AdsIcon + "Play Again" : "Play Again";
        feeHolder.Active = !Data.isTemplateAdContains;
        playButton.Active = true;
        closeButton.Active = false;
    }

    private void Focus(ScoreData? focus, bool concluded)
    {
        var scroll = contentData.contentScrollRect;
        if (focus is null)
        {
            // Without a row to focus, a running tournament's list goes back to its top, while a
            // concluded one keeps its scroll position.
            if (scroll.Content.ChildCount > 1 && !concluded) scroll.ScrollOffset = Vector2.Zero;
            return;
        }
        app.Host.Routines.Start(ScrollToLater(focus), this);
    }

    private IEnumerator<Wait> ScrollToLater(ScoreData row)
    {
        yield return Wait.Seconds(ScoreContent.FocusDelay);
        // During the delay a refresh can clear the list, so the row is used only if it still
        // exists and still belongs to the list.
        if (!row.IsDestroyed && ReferenceEquals(row.Parent, contentData.contentScrollRect.Content))
            ScrollViewFocusFunctions.FocusOnItemCoroutine(contentData.contentScrollRect, row, ScoreContent.FocusSpeed);
    }

    private void RearmScroll() => app.Host.Routines.Start(ClearScrollDone(), this);

    private IEnumerator<Wait> ClearScrollDone()
    {
        yield return Wait.Seconds(ScrollRearm);
        isScrollDone = false;
    }

    // Paging.

    public void OnViewMoreClick()
    {
        if (pageID >= totalPages) return;
        contentData.loadingRow.Active = true;
        contentData.contentScrollRect.Layout();
        // Raised before the request, so that the reply is judged by the new page number.
        pageID++;
        app.RestApi.GetLeaderBoardPage(tournamentID, null, pageID);
        // Restarts the 10 s countdown, giving the player a full period with the new page before
        // the refresh returns to page 1. It also revives a refresh stopped by the jump.
        StartRefresh();
    }

    /// <summary>Near the bottom of the list, or after the jump to the player's page, a scroll pages on.</summary>
    public void OnScrollValueChanged(Vector2 position)
    {
        if (isScrollDone) return;
        // Without a jump, only the last 5% of the list counts: a position of 0.04 asks for a page,
        // 0.5 does not. After a jump any scroll passes.
        if (currentUserpageCount < 2 && position.Y > ScrollPagingMargin) return;
        if (currentUserLatestRank > 0)
        {
            currentUserpageCount = 0;
            currentUserLatestRank = 0;
            // OnViewMoreClick adds one, so this asks for page 1 and the list is built up again
            // from the top instead of continuing from the player's page.
            pageID = 0;
        }
        isScrollDone = true;
        OnViewMoreClick();
    }

    public void ShowMyRankTemplate()
    {
        // Switching tabs sends no request, because each reply fills the player's entries whichever
        // tab is open.
        currrentUserData.Active = true;
        contentData.Active = false;
        myEntriesHighlight.Active = true;
        allRanksHighlight.Active = false;
        app.Track("fb_gameboard_myentries_clk");
    }

    public void ShowAllRankTemplate()
    {
        currrentUserData.Active = false;
        contentData.Active = true;
        myEntriesHighlight.Active = false;
        allRanksHighlight.Active = true;
    }

    // The refresh routine.

    private void StartRefresh()
    {
        // The old routine is stopped first, so at most one refresh of this popup runs at a time.
        refresh?.Stop();
        refresh = app.Host.Routines.Start(Refresh(), this);
    }

    public void StopRefresh()
    {
        refresh?.Stop();
        refresh = null;
    }

    public bool IsRefreshing => refresh is { IsRunning: true };

    private IEnumerator<Wait> Refresh()
    {
        while (true)
        {
            yield return Wait.Seconds(RefreshPeriod);
            // Forgetting the rank and its page keeps the refreshed list from focusing on the
            // player again, and page 1 makes the reply replace the list.
            currentUserLatestRank = 0;
            currentUserpageCount = 0;
            pageID = 1;
            app.RestApi.GetLeaderBoardPage(tournamentID, null, 1);
        }
    }

    // Buttons.

    public void OnBackButton(int buttonId)
    {
        StopRefresh();
        Close();
        // Leaving the leaderboard of a paused or ended game also ends that game with the server;
        // elsewhere the popup just closes.
        if (GameOver)
        {
            app.Network.EnqueueGameEnd(EndOfGameAction.CloseClickAtEnd);
            app.Popups?.InstantiatLoadingScreenPrefabs(false);
        }
        app.Track(buttonId == 1 ? "fb_gameboard_scorebrd_crossclose_clk" : "fb_gameboard_scorebrd_close_cta");
    }

    public void OnPrizeClick()
    {
        if (Data.selectedTournament is { } tournament)
            app.Popups?.InstantiateTournamentDetailPrefabs(tournament, null);
    }

    public void OnCollectClick()
    {
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        // Besides blocking taps, the visible overlay marks a collect under way, which is how
        // OnServerError knows that an error concerns it.
        overlay.Active = true;
        app.Track("fb_gameboard_scorebrd_collectreward");
        app.RestApi.sendRewardCollectRequest(RequestFactory.CreateAwardCollectRequest(tournament_id));
    }

    public void OnPlayButton()
    {
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        // The next game is entered only after the heartbeat check answers; a failed check leads to
        // the slow-network popup instead.
        app.Host.Routines.Start(Data.CheckAPIHeartBeat(ok =>
        {
            if (ok)
            {
                PlayAgain();
                return;
            }
            if (!InGameScene) app.Popups?.HidePopup();
            app.Popups?.InstantiateSlowNetworkPopup();
        }), this);
    }

    private void PlayAgain()
    {
        if (Data.isTemplateAdContains)
        {
            // The watched templates are kept in the stored preferences. One not yet listed needs
            // its ad first, and the next game then follows from OnRewardAdCompleted.
            if (!AdWatchedList.Contains(Data.Prefs.GetString(StoreKeys.Adwatched), Data.templateId))
            {
                Data.isWatchVideo = true;
                app.Popups?.HidePopup();
                AdsManager.Instance(app.Host).ShowAd();
                app.SceneHandler.ActiveTransitionScreen();
                app.Track("fb_gameboard_scorebrd_watch_ad_clicked");
                return;
            }
            StopRefresh();
            app.Popups?.HideAllPopup();
            // With None, GameOver turns false, so closing the leaderboard could not enqueue a
            // second end for the same game.
            if (Controller is { } controller) controller.gameState = GameState.None;
            app.Network.EnqueueGameEnd(EndOfGameAction.PlayagainClickAtEnd);
            return;
        }
        StopRefresh();
        app.Popups?.HideAllPopup();
        if (entryLeft == 0) return;
        // Only an empty balance is caught here; the comparison with the fee was made by ApplyPlay
        // when it showed the button.
        if ((Data.playersData?.totalGems ?? 0) <= 0)
        {
            app.Native.ShowToast("Low Gems values");
            app.Popups?.HidePopup();
            app.Popups?.InstantiatePotBreakPrefabs(Data.potBreakRewardAmout);
            return;
        }
        if (InGameScene)
        {
            if (Controller is { } controller) controller.gameState = GameState.None;
            app.Network.EnqueueGameEnd(EndOfGameAction.PlayagainClickAtEnd);
        }
        else if (Data.selectedTournament is { } tournament && Lobby is { } lobby)
        {
            // In the lobby there is no game to end, so the entry goes through the lobby's own
            // entry flow.
            lobby.contentData.Entry.OnStart(tournament);
        }
        app.Track("fb_gameboard_scorebrd_playagain_cta_clk");
    }

    /// <summary>The rewarded ad of Play Again was watched: in a game the next game of the tournament follows.</summary>
    private void OnRewardAdCompleted(bool granted)
    {
        // In the lobby only the transition screen raised before the ad has to be taken down.
        if (!InGameScene)
        {
            app.SceneHandler.HideTransaction();
            return;
        }
        if (!granted) return;
        // Stored before the heartbeat check, so if that check fails the next Play Again finds the
        // template listed and skips the ad.
        Data.Prefs.SetString(StoreKeys.Adwatched, AdWatchedList.Add(Data.Prefs.GetString(StoreKeys.Adwatched), Data.templateId));
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        app.Host.Routines.Start(Data.CheckAPIHeartBeat(ok =>
        {
            if (!ok)
            {
                app.SceneHandler.HideTransaction();
                app.Popups?.InstantiateSlowNetworkPopup();
                return;
            }
            StopRefresh();
            app.Popups?.HideAllPopup();
            if (Controller is { } controller) controller.gameState = GameState.None;
            app.Network.EnqueueGameEnd(EndOfGameAction.PlayagainClickAtEnd);
            app.Track("fb_gameboard_scorebrd_ad_reward");
        }));
    }

    /// <summary>
    /// The collect was answered: the prize flies from the collect button to its counter, and the popup closes once
    /// the server's balances are asked for.
    /// </summary>
    public void OnGemsInit()
    {
        // Lobby taps stay off during the flight; both ways out of this method switch them on
        // again.
        Data.isClickEnableAtLobby = false;
        app.Sound.Play("RewardCollect");
        collectButton.Active = false;
        flight = RewardFlight.Start(app, gemInitTransform.WorldRect.Center, rewardType, rewardAmount, FlightOrigin.Leaderboard);
        // With no flight there is no Finished event to wait for, so the popup closes at once.
        if (flight is null)
        {
            Data.isClickEnableAtLobby = true;
            Close();
            return;
        }
        flight.Finished += () =>
        {
            Data.isClickEnableAtLobby = true;
            // When the flight ends the popup may be gone or covered by another one, and Close must
            // not act in either case.
            if (!IsDestroyed && ReferenceEquals(app.Popups?.getCurrentPopup(), this)) Close();
        };
    }

    private void ShowConfetti()
    {
        // The node stays active until the popup is destroyed, so repeated replies do not set off a
        // new burst.
        if (confetti.Active) return;
        confetti.Active = true;
        confetti.Burst();
    }

    /// <summary>A collect the server refused (results not out, nothing won): the popup takes taps again and says why.</summary>
    private void OnServerError(string code, string message)
    {
        // Errors of other requests arrive here as well and are ignored unless a collect is waiting
        // for its answer.
        if (!overlay.Active) return;
        overlay.Active = false;
        app.Native.ShowToast(message);
    }

    private void OnReconnected()
    {
        Data.isClickEnableAtLobby = true;
        app.Popups?.HidePopup();
    }

    protected override void OnDestroy()
    {
        // The history behind this popup asks for its first page again, so its rows catch up with a
        // collect made here.
        if (Lobby is { IsHistoryActive: true }) app.RestApi.GetGameHistoryPage(0, null, 1, GameHistory.GameHistoryManager.PageSize);
        isLoadFirstTime = false;
        confetti.Active = false;
        overlay.Active = false;
        StopRefresh();
        // The steps above work on a popup that was never shown; the event handlers below exist
        // only if OnShown ran.
        if (!listening) return;
        listening = false;
        app.Network.OnReConnectedAction -= OnReconnected;
        app.OnErrorMessage -= OnServerError;
        AdsManager.Instance(app.Host).OnRewardAdCompleted -= OnRewardAdCompleted;
    }
}
