using System.Globalization;
using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Board.Replay;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Game;
using Kobrin.Protocol.Lobby;

namespace Kobrin.Client.GameScreen;

/// <summary>
/// The result popup: the final score with its breakdown, a note on why the game ended, and the ways on: the
/// tournament's leaderboard, another game, or the lobby.
/// </summary>
public sealed class GameEnd : Node
{
    public const string OpenTrigger = "Popup_Open";
    public const double RankRollDelay = 1;
    public const string FairText = "\u2713 FAIR DEAL \u00b7 every die checked";
    public const string UnfairText = "Dice check failed: this deal did not verify";
    public const string MismatchEvent = "Dev_fairDealMismatch";
    // Tall enough for the note on why the game ended and the deal's check to stand clear above the three buttons.
    private const float CardWidth = 480, CardHeight = 856;

    private readonly KobrinApp app;
    private bool opened;

    public GameEnd(KobrinApp app)
    {
        this.app = app;
        FillParent = true;
        RaycastTarget = true;
        var card = Add(new ImageNode("Card") { Color = Color.White, CornerRadius = 30 }
            .At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight)));
        card.Add(Ui.Text("Title", "YOUR SCORE", 30, Ui.Ink).At(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(400, 44)));
        txtScore = card.Add(Ui.Text("txtScore", "0", 64, Ui.Violet).At(new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(400, 80)));
        for (var i = 0; i < txtRankArray.Length; i++)
            txtRankArray[i] = card.Add(Ui.Text("Rank_" + i, "", 40, Ui.Gold).At(new Vector2(0.5f, 0), new Vector2((i - 1.5f) * 56, 170), new Vector2(50, 56)));
        Row(card, "distanceCaption", "Moves", 0, left: true);
        distance = Row(card, "distance", "0", 0);
        pucks_knockedout = Row(card, "pucks_knockedout", "Knockouts (0)", 1, left: true);
        knockout_score = Row(card, "knockout_score", "0", 1);
        pucks_reached_home = Row(card, "pucks_reached_home", "Home(0)", 2, left: true);
        home_score = Row(card, "home_score", "0", 2);
        skipOver = Note(card, "skipOver", "You used up all your skips.");
        timeOver = Note(card, "timeOver", "Your time ran out.");
        diceTimeOver = Note(card, "diceTimeOver", "Dice time is over.");
        fairBadge = card.Add(new ImageNode("fairBadge") { Color = new Color(226, 246, 234), CornerRadius = 20 }
            .At(new Vector2(0.5f, 0), new Vector2(0, 478), new Vector2(360, 40)));
        fairBadge.Add(Ui.Text("fairBadgeText", FairText, 20, Ui.Green)).FillParent = true;
        fairBadge.Active = false;
        fairWarning = card.Add(Ui.Text("fairWarning", UnfairText, 20, Ui.Warning).At(new Vector2(0.5f, 0), new Vector2(0, 478), new Vector2(420, 40)));
        fairWarning.Active = false;
        replayBtn = card.Add(Ui.LinkButton("replayBtn", "WATCH REPLAY", 22).At(new Vector2(0.5f, 0), new Vector2(0, 526), new Vector2(240, 40)));
        replayBtn.OnClick += OnReplay;
        replayBtn.Active = false;
        leaderBoardButton = Button(card, "LeaderboardButton", "SEE RESULTS", Ui.Green, 0, OnLeaderBoard);
        playAgainButton = Button(card, "PlayAgainButton", "PLAY AGAIN", Ui.Violet, 1, OnPlayAgain);
        homeButton = Button(card, "HomeButton", "LOBBY", Ui.Muted, 2, OnHomeClick);
        animator = new Animator(card);
        animator.AddClip(new AnimationClip(OpenTrigger, 0.4));
    }

    public readonly Label txtScore, knockout_score, pucks_reached_home, home_score, distance, pucks_knockedout;
    public readonly Label[] txtRankArray = new Label[ScoreRoll.Cells];
    public readonly Label skipOver, timeOver, diceTimeOver;
    /// <summary>Shown once the revealed seed has been checked against the commit and every die dealt; the warning when it failed.</summary>
    public readonly ImageNode fairBadge;
    public readonly Label fairWarning;
    public readonly Button leaderBoardButton, playAgainButton, homeButton, replayBtn;
    public readonly Animator animator;
    /// <summary>Entries the player has left in the tournament; play again needs one.</summary>
    public int userEntryLeft;

    /// <summary>The score the server counted, once the result is in.</summary>
    public int? Score { get; private set; }

    /// <summary>The finished game, for its replay; empty until the result is in.</summary>
    public string SessionId { get; private set; } = "";

    /// <summary>What the check of the game's deal found.</summary>
    public FairVerdict Fairness { get; private set; }

    private GameManager? Controller => (app.Host.Scenes.Active as ApplicationHandler)?.gameManager;

    public override void Update(double dt)
    {
        if (opened) return;
        opened = true;
        // The popup is the game's end whatever led here; nobody is told again.
        if (Controller is { } controller)
            controller.gameState = GameState.Ended;
        if (Score is null)
            txtScore.Text = app.Data.TotalScore.ToString(CultureInfo.InvariantCulture);
        if (app.Data.isBannderAdShow)
            app.Ads.ShowBannerAd();
    }

    /// <summary>Fills the popup with the result (safe from any thread).</summary>
    public void GameEndFromInit(GameEndResponseData result) => app.Host.Dispatcher.Post(() => SetScoreValue(result));

    public void SetScoreValue(GameEndResponseData result)
    {
        var data = app.Data;
        Score = result.score;
        txtScore.Text = result.score.ToString(CultureInfo.InvariantCulture);
        knockout_score.Text = result.knockout_score ?? "0";
        pucks_reached_home.Text = "Home(" + (result.pucks_reached_home ?? "0") + ")";
        home_score.Text = result.home_score ?? "0";
        distance.Text = result.distance ?? "0";
        pucks_knockedout.Text = "Knockouts (" + (result.pucks_knockedout ?? "0") + ")";
        app.Track("fb_gameboard_moves_count_status", result.distance ?? "");
        app.Track("fb_gameboard_homes_count_status", result.home_score ?? "");
        app.Track("fb_gameboard_puckskilled_count_status", result.pucks_knockedout ?? "");
        app.Host.Routines.Start(RankRoll(), this);
        var cells = new string[txtRankArray.Length];
        ScoreRoll.WriteRank(cells, result.score);
        for (var i = 0; i < cells.Length; i++)
            txtRankArray[i].Text = cells[i];
        SessionId = data.session_id;
        replayBtn.Active = SessionId.Length > 0;
        ShowFairness(data.Game.fairDeal?.Verify(result.fair_seed) ?? FairVerdict.Unchecked, SessionId);
        data.session_id = "";
        userEntryLeft = EntriesLeft(result, data.selectedTournament);
        ShowNote();
        app.Network.CloseConnection();
    }

    /// <summary>
    /// The server counts the entries left after this game; a tournament without a limit always has one more.
    /// </summary>
    public static int EntriesLeft(GameEndResponseData result, Tournament? tournament) =>
        tournament?.rule?.max_entries_per_user < 0 || result.game_left < 0 ? int.MaxValue : result.game_left;

    private void ShowFairness(FairVerdict verdict, string sessionId)
    {
        Fairness = verdict;
        fairBadge.Active = verdict == FairVerdict.Fair;
        fairWarning.Active = verdict == FairVerdict.Mismatch;
        if (verdict == FairVerdict.Mismatch)
            app.Track(MismatchEvent, sessionId);
    }

    private void ShowNote()
    {
        var data = app.Data;
        if (data.isDiceGameExits)
        {
            data.isDiceGameExits = false;
            diceTimeOver.Active = true;
        }
        else if (data.turnSkipCount >= data.maxSkipCount)
        {
            skipOver.Active = true;
            timeOver.Active = false;
        }
        else if (data.RemainingNetworkTime <= 0)
        {
            timeOver.Active = true;
            skipOver.Active = false;
        }
    }

    private IEnumerator<Wait> RankRoll()
    {
        yield return Wait.Seconds(RankRollDelay);
        app.Sound.Play("result_rankroll");
        animator.SetTrigger(OpenTrigger);
    }

    public void OnLeaderBoard()
    {
        if (Offline()) return;
        app.Track("fb_gameboard_yourscore_seeresults_cta");
        Close();
        app.Popups?.InstantiatLoadingScreenPrefabs(false);
        app.Network.EnqueueGameEnd(EndOfGameAction.LeaderboardClickAtEnd);
        // A result that came with the set-up was shown without a score submission, so no watch is running yet.
        app.Network.GameEndConnectionCheck();
    }

    /// <summary>
    /// Another game of the tournament. The server is the judge of entries and of an ad's proof: a game it refuses
    /// comes back as the same error popup in the lobby that a card's entry shows, never as a tap that did nothing.
    /// </summary>
    public void OnPlayAgain()
    {
        if (Offline()) return;
        Close();
        // The finished game is gone: the socket's opening asks for a new one.
        Controller?.Retire();
        app.Network.Game?.PlayAgain();
    }

    /// <summary>The game played again on the board, over this popup; closing the replay comes back here.</summary>
    public void OnReplay()
    {
        if (Offline() || SessionId.Length == 0) return;
        app.Popups?.InstantiateReplayViewer(SessionId);
    }

    public void OnHomeClick()
    {
        if (Offline()) return;
        Close();
        app.RestApi.GetLobbyTournaments();
    }

    protected override void OnDestroy()
    {
        skipOver.Active = false;
        timeOver.Active = false;
        app.Ads.DestroyAd();
    }

    private bool Offline()
    {
        if (app.Data.CheckInternetConnection()) return false;
        app.RestApi.OpenNetworkLostPopup();
        return true;
    }

    private void Close() => app.Popups?.HidePopup();

    public override void Draw(IRenderer renderer) =>
        renderer.FillRect(WorldRect, new Color(10, 6, 24, 170).MultiplyAlpha(WorldColor.A / 255f));

    private static Label Row(Node card, string name, string text, int row, bool left = false)
    {
        var label = Ui.Text(name, text, 26, left ? Ui.Ink : Ui.Violet, left ? TextAlign.Left : TextAlign.Right);
        return card.Add(label.At(new Vector2(0, 0), new Vector2(left ? 40 : CardWidth - 240, 250 + row * 56), new Vector2(200, 44)));
    }

    private static Label Note(Node card, string name, string text)
    {
        var note = card.Add(Ui.Text(name, text, 22, Ui.Warning).At(new Vector2(0.5f, 0), new Vector2(0, 430), new Vector2(420, 36)));
        note.Active = false;
        return note;
    }

    private static Button Button(Node card, string name, string text, Color color, int row, Action onClick)
    {
        var button = card.Add(Ui.Primary(name, text, color).At(new Vector2(0.5f, 1), new Vector2(0, -32 - (2 - row) * 78), new Vector2(360, 66)));
        button.Label!.FontSize = 26;
        button.OnClick += onClick;
        return button;
    }
}
