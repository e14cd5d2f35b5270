using System.Numerics;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board;

/// <summary>
/// The controller of one game: the state machine every board part consults, the player's pucks in play order,
/// and the events through which the dice train, the turn timer, the score and the HUD learn of changes.
/// </summary>
public sealed class GameManager : Node
{
    public const string ExitPopupName = "PR_Popup_ExitGame";

    private readonly ApplicationHandler app;
    private readonly Func<PlayerPiece> redPuckFactory;

    public GameManager(ApplicationHandler app) : base("GameManager")
    {
        this.app = app;
        redPuckFactory = () => new PlayerPiece(app, "Puck");
        redPuck = redPuckFactory;
        scales = app.Layout.Scales;
        puckPosition = app.Layout.PuckPosition;
    }

    public bool DiceTap;
    public readonly List<PathPoint> PlayerOnPathPointsList = new();
    public BoardPointManager? pathsparent;
    public float[] scales;
    public float currentTimeElapsed;
    public bool isGameEnd;
    public bool IsFirstDiceTapped;
    public Node playerPuckParent = new("playerPuckParent");
    public Func<PlayerPiece> redPuck;
    public Vector2[] puckPosition;
    public readonly List<PlayerPiece> listOfRedPuck = new();
    public BoardPointManager? boardPointManager;
    public int TotalRedPucks;
    public GameState gameState = GameState.None;
    private bool retired;
    public readonly List<Node> homeGlowGameobject = new();
    public Node? scorePanel;

    public event Action<GameState>? OnGameStateChanged;
    public event Action? OnHudScoreUpdate;
    public event Action? OnGamePauseTime;
    public event Action? OnTimerPauseTime;
    /// <summary>A dice was tapped with this value; the puck in play moves.</summary>
    public event Action<int>? OnPucksToMove;
    /// <summary>Points added to the shown score, and whether they came from a landed score flight.</summary>
    public event Action<int, bool>? OnScoreUpdate;
    /// <summary>The game has ended for the rules; the result screen takes over (the result, when the server sent one).</summary>
    public event Action<GameEndResponseData?>? OnGameEnded;
    /// <summary>A "+N" flies from a piece to the score: (piece, points, from a knock-out).</summary>
    public event Action<PlayerPiece, int, bool>? OnFlyingScore;

    /// <summary>Play may go on when no popup is open, or only the exit confirmation is.</summary>
    public static bool IsPlayablePopup(string? topPopupName) =>
        topPopupName is null || topPopupName.Contains(ExitPopupName, StringComparison.Ordinal);

    public void Init(BoardPointManager board)
    {
        // One controller per game scene: the scene's own; any other gives way.
        if (!ReferenceEquals(app.gameManager, this))
        {
            Destroy();
            return;
        }
        boardPointManager = board;
        pathsparent = board;
        listOfRedPuck.Clear();
        DisableAllGlowAtHome();
        SpawnPlayerPucks(false);
        currentTimeElapsed = app.Data.gameTime;
        app.Link.Track("fb_gameboard_load", app.Data.tournamentid.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnDestroy() => DisableAllGlowAtHome();

    public void SpawnPlayerPucks(bool again)
    {
        var data = app.Data;
        var board = boardPointManager ?? throw new InvalidOperationException("the controller has no board");
        for (var i = playerPuckParent.ChildCount - 1; i >= 0; i--) playerPuckParent.GetChild(i).Destroy();
        listOfRedPuck.Clear();
        PlayerOnPathPointsList.Clear();

        var pucks = data.userPucks ?? [];
        TotalRedPucks = pucks.Count;
        var factor = data.CurrentAspectRatio;
        var k = 0;
        var note = false;
        for (var i = 0; i < pucks.Count; i++)
        {
            var puck = pucks[i];
            var p = puck.current_position;
            if (p < 0)
            {
                if (i < homeGlowGameobject.Count) homeGlowGameobject[i].Active = true;
                note = true;
                continue;
            }
            if (p >= board.commonListOfPathPoints.Count)
            {
                app.Data.Log.LogWarning($"puck {puck.id} reported on square {p}, beyond the track; kept on its last square");
                p = board.commonListOfPathPoints.Count - 1;
            }
            var piece = playerPuckParent.Add(redPuck());
            piece.Name = "Puck_" + puck.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
            piece.Position = p > 0
                ? board.commonListOfPathPoints[p].Position
                : puckPosition[Math.Min(k, puckPosition.Length - 1)] * factor;
            piece.Scale = new Vector2(factor);
            piece.Init(board, BoardTags.Red, again, p);
            piece.playerPuck = puck;
            piece.makeplayerRaeady(board.CommonPathPoints);
            listOfRedPuck.Add(piece);
            if (p > 0)
            {
                piece.JumpToPosition(p);
                note = true;
            }
            else if (k == 0)
            {
                piece.PlayBreath();
            }
            k++;
        }
        data.currentPieceIndex = TotalRedPucks - k + 1;
        if (note && board.commonListOfPathPoints.Count > 0)
            board.commonListOfPathPoints[0].setRedPlayerPostion(puckPosition);
    }

    /// <summary>Play passes to the next red puck after one has come home.</summary>
    public void setRedPiecePositions()
    {
        if (listOfRedPuck.Count == 0) return;
        listOfRedPuck.RemoveAt(0);
        app.Data.currentPieceIndex = TotalRedPucks - listOfRedPuck.Count + 1;
        app.Host.Routines.Start("NextPuck", ReadyNextPuck(), this);
    }

    private IEnumerator<Wait> ReadyNextPuck()
    {
        UpdateGameState(GameState.Paused);
        yield return Wait.Seconds(0.05);
        app.enemySpawner.InstantiateAdditionalPrefabs();
        yield return Wait.Seconds(0.8);
        if (listOfRedPuck.Count > 0) listOfRedPuck[0].PlayJump();
    }

    /// <summary>
    /// A puck has come home: the enemies stored under its number join the board and the next puck is readied,
    /// or, with every puck home, the game ends.
    /// </summary>
    public void SpawnNextAdditionalPuck()
    {
        var data = app.Data;
        var index = data.currentPieceIndex;
        app.Data.Log.LogMessage("====additional before puck current piece index : " + index);
        if (index < (data.userPucks?.Count ?? 0))
        {
            data.additionalPucks = data.listOfAdditionalPucks?.TryGetValue(index, out var batch) == true && batch is not null
                ? new List<Puck>(batch)
                : new List<Puck>();
            app.Host.Dispatcher.Post(() =>
            {
                setRedPiecePositions();
                app.Data.Log.LogMessage("====additional after puck current piece index : " + data.currentPieceIndex);
            });
        }
        else
        {
            app.Data.Log.LogMessage("====game end from addition puck");
            app.Host.Dispatcher.Post(() => UpdateGameState(GameState.Ended));
        }
    }

    /// <summary>The one way the rules change the state. Ended is final; Started without moves tells no one.</summary>
    /// <summary>
    /// Hands a finished game over to play again: the state reads None, so the socket's opening asks for a new game,
    /// and nothing of the old game still running (a score roll, its clock, a resume check) can change it again.
    /// </summary>
    public void Retire()
    {
        gameState = GameState.None;
        retired = true;
    }

    public void UpdateGameState(GameState state, GameEndResponseData? result = null)
    {
        if (retired || gameState == GameState.Ended) return;
        gameState = state;
        var data = app.Data;
        if (state == GameState.Started && data.Totalmoves <= 0) return;
        if (state == GameState.Ended && !data.isGameEnded)
        {
            data.TotalScore = data.TotalScoreServer;
            // Whatever was still sounding stops before the win, so the win itself is heard whole.
            app.Sound.StopAllSound();
            app.Sound.Play("WIN");
            app.inGameMessages.PlayBanner(InGameMessages.ThatsIt);
            data.isGameEnded = true;
            OnGameEnded?.Invoke(result);
        }
        OnGameStateChanged?.Invoke(state);
    }

    public void RaisePucksToMove(int diceValue) => OnPucksToMove?.Invoke(diceValue);
    public void UpdateScore(int points, bool knockOut) => OnScoreUpdate?.Invoke(points, knockOut);
    public void HUDScoreUpdate() => OnHudScoreUpdate?.Invoke();
    public void RaiseGamePauseTime() => OnGamePauseTime?.Invoke();
    public void RaiseTimerPauseTime() => OnTimerPauseTime?.Invoke();

    public void StartFlyingScore(PlayerPiece from, int points, bool knockOut) => OnFlyingScore?.Invoke(from, points, knockOut);

    public void PlayKnockOutBanner() => app.inGameMessages.PlayKnowoutAniamtion();

    public void GlowAfterPuckAtHome(int puckId)
    {
        if (puckId >= 1 && puckId <= homeGlowGameobject.Count) homeGlowGameobject[puckId - 1].Active = true;
    }

    public void DisableAllGlowAtHome()
    {
        foreach (var marker in homeGlowGameobject) marker.Active = false;
    }

    public void AddPathPoint(PathPoint square) => PlayerOnPathPointsList.Add(square);
    public void RemovePathPoint(PathPoint square) => PlayerOnPathPointsList.Remove(square);

    public void ResetData() => boardPointManager?.ClearPathPoint();

    public void ShowScorePanel(bool show)
    {
        if (scorePanel is not null) scorePanel.Active = show;
    }

    /// <summary>The app goes to or returns from the background.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (gameState != GameState.None) UpdateGameState(GameState.Paused);
        }
        else if (!app.Data.isGameEnded)
        {
            app.Link.ResumeFromBackground();
        }
    }
}
