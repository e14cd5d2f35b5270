using Kobrin.Client.Presentation;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board.Replay;

/// <summary>
/// The real board playing a finished game again from its record, on a host of its own: it taps the dice the player
/// tapped, in order, at about the moments they were tapped, and lets the turn timer run out where the player let
/// it. Its frames are the record's steps (one a selection); it plays, pauses, runs at 1×, 2× or 4× and seeks to any
/// step, a seek back starting the game over and running it unseen and unheard to that step.
/// </summary>
public sealed class ReplayPlayer : HostView
{
    public const string SceneName = "Replay";
    public static readonly int[] Speeds = [1, 2, 4];
    public const double FrameTime = 1d / 60;
    // A tap waits for its recorded moment, but never so long that the turn timer would skip it.
    private const float LatestTapShare = 0.7f;
    // The first tap of a record has no earlier one to measure its moment from.
    private const double FirstTapSeconds = 1;
    // A step that the board cannot take within this much board time means the record and the board disagree.
    private const double StepLimitSeconds = 60;

    private readonly List<ReplayStep> steps = [];
    private int?[] scores = [];
    private GameFinalData? setUp;
    private ReplayLink? link;
    private double sinceLastStep;
    private double stuckFor;
    private bool ended;
    private bool holdingStrip;

    public ReplayPlayer(Host outer, string? name = null) : base(outer, name ?? "ReplayPlayer")
    {
        Inner.Scenes.Register(SceneName, BuildBoard);
        // The board plays its effects by the player's own switches.
        var sound = SoundManager.Instance(outer);
        var inner = SoundManager.Instance(Inner);
        inner.Prefs = sound.Prefs;
        inner.Log = sound.Log;
    }

    /// <summary>The board as it plays; null until a record is prepared.</summary>
    public ApplicationHandler? Board => Inner.Scenes.Active as ApplicationHandler;

    public bool IsPrepared => Board is not null;
    public bool IsPlaying { get; private set; }

    /// <summary>1, 2 or 4: board frames run per frame shown.</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>The record's steps: one for every selection, tap or skip.</summary>
    public int FrameCount => steps.Count;

    /// <summary>Steps taken so far: 0 at the start, <see cref="FrameCount"/> once the last was taken.</summary>
    public int Frame => link?.Selections.Count ?? 0;

    /// <summary>The record's last step has been played out, or the board ended the game.</summary>
    public bool IsAtEnd => ended;

    /// <summary>The score the board shows, as the player saw it.</summary>
    public int ShownScore => Board?.uiController.scoreText.Value ?? 0;

    /// <summary>The last step has been played out.</summary>
    public event Action? Ended;

    public IReadOnlyList<ReplayStep> Steps => steps;

    /// <summary>The score the board showed once step <paramref name="step"/> had settled; null before it has.</summary>
    public int? ScoreAfter(int step) => step >= 0 && step < scores.Length ? scores[step] : null;

    /// <summary>Takes the record and lays out its board at the start, paused; false for a record without a game to play.</summary>
    public bool Prepare(GameFinalData? game, IEnumerable<ReplayStep?>? selections)
    {
        if (game is null) return false;
        setUp = game;
        steps.Clear();
        foreach (var step in selections ?? [])
            if (step is not null) steps.Add(step);
        IsPlaying = false;
        Restart();
        return IsPrepared;
    }

    public void Play()
    {
        if (!IsPrepared) return;
        if (ended) Seek(0);
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    /// <summary>The next speed of <see cref="Speeds"/>, after 4× back to 1×.</summary>
    public int NextSpeed()
    {
        Speed = Speeds[(Array.IndexOf(Speeds, Speed) + 1) % Speeds.Length];
        return Speed;
    }

    public void SetSpeed(int speed) => Speed = Array.IndexOf(Speeds, speed) >= 0 ? speed : 1;

    /// <summary>
    /// Puts the board where step <paramref name="frame"/> is about to be taken (counting from 0), clamped to the
    /// record's steps: a frame at or past the count goes to the last step, not past it.
    /// </summary>
    public void Seek(int frame)
    {
        if (!IsPrepared) return;
        frame = Math.Clamp(frame, 0, Math.Max(0, FrameCount - 1));
        if (frame < Frame || ended)
            Restart();
        Muted = true;
        try
        {
            for (var limit = (int)((frame + 1) * StepLimitSeconds / FrameTime); limit > 0 && !ended; limit--)
            {
                var state = Board!.gameManager.gameState;
                if (Frame >= frame && (frame == 0 || state == GameState.Started)) break;
                Advance(FrameTime, fast: true);
            }
        }
        finally
        {
            Muted = false;
        }
    }

    public override void Update(double dt)
    {
        base.Update(dt);
        if (!IsPlaying || !IsPrepared) return;
        // A long frame (the window dragged, a stall) is not a jump in the game.
        dt = Math.Min(dt, 0.1);
        for (var i = 0; i < Speed && !ended; i++)
            Advance(dt, fast: false);
    }

    private Scene BuildBoard()
    {
        var data = new GameData { Game = RunningGame.Of(setUp!) };
        data.Game.fairDeal = null;
        return new ApplicationHandler(data, link!);
    }

    private void Restart()
    {
        link = new ReplayLink();
        scores = new int?[steps.Count];
        sinceLastStep = 0;
        stuckFor = 0;
        ended = false;
        holdingStrip = false;
        var size = LayoutSize;
        if (size.X > 0 && size.Y > 0) Inner.Screen = new ScreenSize(size.X, size.Y);
        Inner.Scenes.Load(SceneName);
        try
        {
            Inner.Scenes.PendingBuild?.Wait();
        }
        catch (AggregateException)
        {
            // The inner host reports the failure when it swaps the scene in.
        }
        Inner.Step(0);
    }

    /// <summary>One board frame: the next step is taken when its moment has come, then the board runs.</summary>
    private void Advance(double dt, bool fast)
    {
        if (Board is not { } board) return;
        var taken = Frame;
        var before = board.Data.TotalScoreServer;
        Drive(board, fast);
        Inner.Step(dt);
        // A step taken the moment the board could take it leaves no settled frame for the one before: its score
        // is what the board counted when the next began (the tap and the skip both show that score).
        for (var step = taken - 1; step >= 0 && step < Frame - 1; step++)
            scores[step] ??= before;
        sinceLastStep = Frame != taken ? 0 : sinceLastStep + dt;
        stuckFor = Frame != taken ? 0 : stuckFor + dt;
        NoteScore(board);
        if (ended) return;
        var over = board.gameManager.gameState == GameState.Ended;
        var lastSettled = Frame >= FrameCount && (FrameCount == 0 || scores[^1] is not null);
        if (over && Frame > 0 && scores[Frame - 1] is null)
        {
            // The end sets the shown score to the game's; the display takes it on the next frame.
            Inner.Step(0);
            NoteScore(board);
        }
        if (over || lastSettled || stuckFor > StepLimitSeconds)
        {
            if (Frame < FrameCount || !over && !lastSettled)
                board.Data.Log.LogWarning($"the replay could not take step {Frame + 1} of {FrameCount}; it stops there");
            ended = true;
            IsPlaying = false;
            Ended?.Invoke();
        }
    }

    /// <summary>The score of the last step taken, once the board has settled after it.</summary>
    private void NoteScore(ApplicationHandler board)
    {
        var last = Frame - 1;
        if (last < 0 || scores[last] is not null) return;
        var data = board.Data;
        var state = board.gameManager.gameState;
        if ((state == GameState.Started || state == GameState.Ended) && data.TotalScore == data.TotalScoreServer && ShownScore == data.TotalScore)
            scores[last] = ShownScore;
    }

    private void Drive(ApplicationHandler board, bool fast)
    {
        var next = Frame;
        if (next >= steps.Count || board.gameManager.gameState != GameState.Started) return;
        var step = steps[next];
        var strip = board.diceTrain.WorldRect;
        HoldStrip(board, next, strip);
        // A skip is the turn timer running out, as it did for the player.
        if (step.index == 0) return;
        var timer = board.timer;
        var latest = timer.duration * LatestTapShare;
        var item = DieOf(board, step.index);
        if (item is null || !fast && item.WorldRect.Right > strip.Right)
        {
            // The strip has yet to bring the die: the turn waits for it, so no skip the player never made comes in.
            timer.elapsedTime = MathF.Min(timer.elapsedTime, latest);
            return;
        }
        var leaving = item.WorldRect.X < strip.X;
        if (fast || leaving || timer.elapsedTime >= latest || sinceLastStep >= Moment(next))
            board.diceTrain.OnItemClick(item.Index, item.Face, item);
    }

    /// <summary>
    /// While turns run out before the next tap, the die it taps must not leave the strip: the board's strip may be
    /// laid out on another screen than the player's, where dice pass at another pace, so it stops at the left edge.
    /// </summary>
    private void HoldStrip(ApplicationHandler board, int next, Rect strip)
    {
        var tap = next;
        while (tap < steps.Count && steps[tap].index == 0) tap++;
        var hold = tap > next && tap < steps.Count && DieOf(board, steps[tap].index) is { } die && die.WorldRect.X < strip.X;
        // The board starts the strip again whenever play resumes, so a hold is renewed every frame.
        if (hold || holdingStrip) board.diceTrain.autoScrolling = !hold;
        holdingStrip = hold;
    }

    /// <summary>Seconds from the previous step to this one, as the server received them.</summary>
    private double Moment(int step) =>
        step == 0 ? FirstTapSeconds : Math.Max(0, (steps[step].received_at - steps[step - 1].received_at) / 1000d);

    private static DiceItem? DieOf(ApplicationHandler board, int index)
    {
        foreach (var item in board.diceTrain.randomImages)
            if (item.Tappable && item.Face > 0 && item.values.diceIndex == index)
                return item;
        return null;
    }
}
