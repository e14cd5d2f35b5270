/*
 * Ties one puck to the board: it builds the glow, body and bounty nodes and an animator, and Init
 * gives it a board, a colour and its opening animations. A red piece also subscribes to the game
 * manager's OnPucksToMove; a tap runs from there through MoveSteps into the MoveThePiece routine,
 * which either lands on a square or hands over to WinMoveStep, which ends by destroying the piece.
 * Enemies take no taps; AddEnemyPoint registers them on the squares they rest on. Init must come
 * before anything that needs the board.
 */
using System.Numerics;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board;

/// <summary>One puck on the board, the player's (red) or an enemy, with its rules of movement and its animations.</summary>
public sealed class PlayerPiece : Node
{
    /// <summary>Radius of a puck in board units at scale 1.</summary>
    public const float Radius = 0.4f;

    /// <summary>
    /// A hop's tween lasts 0.16 seconds, so waiting 0.18 lets it finish before the next one starts.
    /// </summary>
    private static readonly Wait StepWait = Wait.Seconds(0.18);
    private static readonly Wait HomeWait = Wait.Seconds(1);
    private static readonly Wait WinWait = Wait.Seconds(0.42);

    private readonly ApplicationHandler app;

    public PlayerPiece(ApplicationHandler app, string name) : base(name)
    {
        this.app = app;
        // The body and the bounty copy this size in their constructors, so it has to be set before
        // they are added.
        Size = new Vector2(2 * Radius, 2 * Radius);
        Pivot = new Vector2(0.5f, 0.5f);
        shineEffect = Add(new PieceShine());
        mainImage = Add(new PieceBody(this));
        bounty = Add(new PieceBounty(this));
        animator = new PieceAnimator(this);
    }

    public string puckTag = "";
    public Puck? playerPuck;
    /// <summary>
    /// Counts squares from the start of the path, so after a walk or a jump a piece on path[n - 1]
    /// holds n. WinMoveStep stores the bare index instead.
    /// </summary>
    public int numberOfStepsAlreadyMoved;
    /// <summary>
    /// The square the last walk left from; after makeplayerRaeady or JumpToPosition it equals
    /// currentPathPoint.
    /// </summary>
    public PathPoint? previousPathPoint;
    public PathPoint? currentPathPoint;
    public bool canMove;
    public BoardPointManager? boardPointManager;
    public readonly PieceAnimator animator;
    public readonly PieceBody mainImage;
    public readonly PieceBounty bounty;
    public readonly PieceShine shineEffect;
    public bool SpwanAgain;
    public Vector2 currentPos;
    public Vector2 newPos;
    public Timer? timer;

    public bool IsRed => puckTag == BoardTags.Red;

    /// <summary>
    /// Throws when used before Init, naming the piece, instead of failing later on a null board.
    /// </summary>
    private BoardPointManager Board => boardPointManager ?? throw new InvalidOperationException($"piece {Name} is not initialised");

    public void Init(BoardPointManager board, string tag, bool again, int currentPosition)
    {
        boardPointManager = board;
        // IsRed reads this tag, so it has to be set before the colour, trigger and subscription
        // choices below.
        puckTag = tag;
        SpwanAgain = again;
        timer = app.timer;
        var colour = PieceBody.ColourOf(tag);
        animator.Build(colour, flips: !IsRed);
        // An enemy shows its neutral side until its flip turns it over.
        mainImage.Color = IsRed ? colour : PieceBody.Face;
        // A piece coming again, or one at position -1, gets no spawn animation: position 5 with
        // again false spawns, position 5 with again true does not.
        var spawn = currentPosition != -1 && !again;
        if (spawn) animator.SetTrigger(PieceAnimator.Spawn);
        if (!IsRed) animator.SetTrigger(PieceAnimator.FlipFor(tag));
        if (IsRed) app.gameManager.OnPucksToMove += OnPlayerPuckstoMove;
    }

    protected override void OnDestroy()
    {
        // Repeats the test made in Init, so the tag must not change in between, or the handler
        // would stay subscribed after the piece is gone.
        if (IsRed) app.gameManager.OnPucksToMove -= OnPlayerPuckstoMove;
    }

    /// <summary>Only the first red piece to hear a tap moves: it consumes the controller's tap.</summary>
    public void OnPlayerPuckstoMove(int diceValue)
    {
        var gm = app.gameManager;
        if (!gm.DiceTap) return;
        gm.DiceTap = false;
        // The flag is up only while MoveSteps runs. The routine tests it first thing, so the move
        // depends on Routines.Start running the routine's opening part before it returns.
        canMove = true;
        MoveSteps(Board.CommonPathPoints, diceValue);
        canMove = false;
    }

    public void MoveSteps(List<PathPoint> path, int steps)
    {
        if (path.Count == 0)
        {
            app.Data.Log.LogMessage("Path points array is null or empty.");
            return;
        }
        app.Host.Routines.Start(MoveThePiece(path, steps), this);
    }

    private IEnumerator<Wait> MoveThePiece(List<PathPoint> path, int v)
    {
        if (!canMove) yield break;
        var data = app.Data;
        var gm = app.gameManager;
        data.isKnockOut = false;
        gm.UpdateGameState(GameState.Paused);
        var stepCount = 0;
        StopHighlight();
        currentPathPoint?.RemovePlayerPiece(this);
        // The whole move is counted before the first hop. ReplayPlayer takes a step as settled
        // only once TotalScore has caught up with this total.
        data.TotalScoreServer += v;

        // A piece on path[0] holds 1, so a move of 3 walks path[1], path[2] and path[3].
        var from = numberOfStepsAlreadyMoved;
        for (var i = from; i <= from + v - 1; i++)
        {
            if (i <= BoardFacts.LastTrackIndex)
            {
                app.Sound.Play("PuckMoveSound");
                app.Host.Tweens.Move(this, path[i].Position, 0.16, Ease.SineInOut);
                yield return StepWait;
                stepCount++;
            }
            else
            {
                // The step count has not been raised yet, so WinMoveStep starts at the index this
                // move began with, and the landing code below is skipped.
                app.Data.Log.LogMessage("Reached home pucks****");
                gm.UpdateGameState(GameState.Paused);
                if (currentPathPoint is not null) gm.RemovePathPoint(currentPathPoint);
                app.Host.Routines.Start(WinMoveStep(path, v), this);
                yield break;
            }
        }

        numberOfStepsAlreadyMoved += v;
        if (currentPathPoint is not null) gm.RemovePathPoint(currentPathPoint);
        // Turns the count back into an index: 1 plus a move of 3 gives 4, which is path[3].
        // Outside the path the piece keeps its former square as current.
        var landing = numberOfStepsAlreadyMoved - 1;
        if (landing >= 0 && landing < path.Count)
        {
            previousPathPoint = currentPathPoint;
            currentPathPoint = path[landing];
            currentPathPoint.AddPlayerPiece(this);
            gm.AddPathPoint(currentPathPoint);
        }
        gm.UpdateScore(stepCount, false);
        // With any other popup on top the game stays paused, as it does when a knock-out was
        // flagged since the reset above.
        if (!GameManager.IsPlayablePopup(app.Link.TopPopupName)) yield break;
        if (!data.isKnockOut) gm.UpdateGameState(GameState.Started);
    }

    /// <summary>The home sequence: glide into home, score it, hand play on and leave the board.</summary>
    public IEnumerator<Wait> WinMoveStep(List<PathPoint> path, int v)
    {
        var data = app.Data;
        var gm = app.gameManager;
        gm.IsFirstDiceTapped = false;
        app.Sound.Play("HomeReached");
        app.Data.Log.LogMessage("Reached home pucks WinMoveStep****");
        app.Sound.RestartRevertSound();
        // A path shorter than the home index ends the glide at its own last square, so the
        // indexing below stays in range.
        var last = Math.Min(BoardFacts.HomeIndex, path.Count - 1);
        for (var i = numberOfStepsAlreadyMoved; i <= last; i++)
        {
            app.Host.Tweens.Move(this, path[i].Position, 0.45, Ease.SineIn);
            numberOfStepsAlreadyMoved = i;
            if (i == last)
            {
                // The home bonus is added only on the last square, which then holds for a full
                // second; earlier squares get a single frame each.
                data.TotalScoreServer += data.homeScoreValue;
                yield return HomeWait;
            }
            else
            {
                yield return Wait.Frame;
            }
        }

        var id = PuckIdFromName();
        gm.StartFlyingScore(this, data.homeScoreValue, knockOut: false);
        gm.SpawnNextAdditionalPuck();
        animator.SetTrigger(PieceAnimator.WinTrigger);
        app.Sound.Play("WIN");
        app.Sound.Play("KO_Home");
        gm.UpdateScore(v, false);
        yield return WinWait;
        // The clip length is read after the first wait, not when the trigger is set, so it is that
        // of the clip current by then.
        yield return Wait.Seconds(animator.CurrentClipLength);
        gm.GlowAfterPuckAtHome(id);
        Destroy();
    }

    /// <summary>
    /// "Puck_12" gives 12. A name without that prefix, or with no number after it, falls back to
    /// the puck's own id, and to 0 without a puck.
    /// </summary>
    private int PuckIdFromName() =>
        Name.StartsWith("Puck_", StringComparison.Ordinal) && int.TryParse(Name.AsSpan(5), out var id) ? id : playerPuck?.id ?? 0;

    public void makeplayerRaeady(List<PathPoint> path)
    {
        app.Host.Tweens.Move(this, Position, 0.08, Ease.SineInOut);
        // Standing on path[0] counts as one step, which lets the next move start at path[1]. The
        // path must hold at least one square.
        numberOfStepsAlreadyMoved = 1;
        previousPathPoint = currentPathPoint = path[0];
        path[0].AddPlayerPiece(this);
        app.gameManager.AddPathPoint(path[0]);
    }

    /// <summary>Puts the piece straight onto the square the server reports, without walking there.</summary>
    public void JumpToPosition(int steps)
    {
        PlayBreath();
        var path = Board.CommonPathPoints;
        currentPathPoint?.RemovePlayerPiece(this);
        // The steps add to those already taken: from 0, a jump of 5 lands on path[4]. The sum must
        // lie between 1 and the path's length, or the lookup throws.
        numberOfStepsAlreadyMoved += steps;
        previousPathPoint = currentPathPoint = path[numberOfStepsAlreadyMoved - 1];
        currentPathPoint.AddPlayerPiece(this);
        app.gameManager.AddPathPoint(currentPathPoint);
    }

    /// <summary>
    /// Registers an enemy on the squares at its position (none when it rests on its base). The square just
    /// before a colour's start lies on the common track but not on that colour's path, and an enemy dealt there
    /// must still be there to be knocked out, as the server's rules count it.
    /// </summary>
    public void AddEnemyPoint()
    {
        var board = Board;
        var path = board.PathFor(puckTag);
        if (path is null) return;
        // The colour's path and the common list can share squares; the set keeps the piece from
        // being registered twice on one. Positions match within about 0.00001 units, which absorbs
        // rounding.
        var added = new HashSet<PathPoint>();
        foreach (var square in path.Concat(board.commonListOfPathPoints))
            if (Vector2.DistanceSquared(square.Position, Position) < 1e-10f && added.Add(square))
                square.addPlayerPiece(this);
    }

    public void RevertEnemyAdd(List<PathPoint> colourPath)
    {
        if (colourPath.Count > 0 && colourPath[0].Tag == BoardTags.Base)
        {
            colourPath[0].addPlayerPiece(this);
            Board.ReScalePosition(this);
        }
        else
        {
            app.Data.Log.LogMessage("NO RESCALE");
        }
    }

    public void PlayBreath()
    {
        shineEffect.Active = true;
        animator.SetTrigger(PieceAnimator.Breath);
    }

    public void PlayJump()
    {
        shineEffect.Active = true;
        animator.SetTrigger(PieceAnimator.Jump);
    }

    /// <summary>
    /// Undoes PlayBreath and PlayJump, which leave the glow on; each walk calls it before the first
    /// hop.
    /// </summary>
    private void StopHighlight()
    {
        shineEffect.Active = false;
        animator.StopLoop();
    }

    // Hooks the piece's animations call at their ends.

    /// <summary>After the first animation of a game resumed at start-up, play starts at once.</summary>
    public void EnemeyKnockOutAniamtion()
    {
        var data = app.Data;
        if (!data.isDirectGameLaunch) return;
        // Cleared first, so later animation ends return early and play is started here just once
        // per direct launch.
        data.isDirectGameLaunch = false;
        app.inGameMessages.TapAnimationDone();
        app.gameManager.UpdateGameState(GameState.Started);
    }

    public void PlayFlipSound()
    {
        if (app.Data.currentPieceIndex == 1) app.Sound.Play("PuckFlip_Out");
    }

    public void PlayFlipINSound() => app.Sound.Play("KO_Home");
}
