using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board;

/// <summary>
/// The turn timer, drawn as the power bar: it drains over one turn, turns yellow then red, and a turn that runs
/// out is skipped, which costs a move.
/// </summary>
public sealed class Timer : Node
{
    public const string BarRoutine = "PowerBar";
    public static readonly Color Full = new(0x00, 0xFF, 0x80);
    public static readonly Color YellowWarning = new(0xFF, 0xE9, 0x00);
    public static readonly Color RedWarning = new(0xFF, 0x14, 0x00);
    public const float YellowShare = 0.6f;
    public const float RedShare = 0.385f;

    private readonly ApplicationHandler app;
    private bool alternateSkipBanner;

    public Timer(ApplicationHandler app) : base("Timer")
    {
        this.app = app;
        dieTrainSlider = Add(new PowerBar());
        dieTrainSlider.FillParent = true;
    }

    public float duration;
    public bool MoveReduceByTime = true;
    public bool isPowerBarAnimationPaused = true;
    public float elapsedTime;
    public bool isColorYellowWarnig;
    public bool isColorWarning;
    public readonly PowerBar dieTrainSlider;
    public bool isTapAnimationDone;
    public Tween? doTween;

    /// <summary>A turn ran out.</summary>
    public event Action? OnDecreseMove;

    public const float DefaultTurnSeconds = 5;

    public void Init()
    {
        // A turn of no length would run out every frame and send a skip each time.
        var turn = app.Data.turnTime;
        duration = float.IsFinite(turn) && turn > 0 ? turn : DefaultTurnSeconds;
        if (duration != turn) app.Data.Log.LogWarning($"turn time {turn} cannot be used; turns last {duration} s");
        MoveReduceByTime = app.Data.MoveReduceByMoveTimer;
    }

    /// <summary>Subscribes to the game's events and starts the bar, paused until the opening animation is done.</summary>
    public void Activate()
    {
        var gm = app.gameManager;
        app.diceTrain.OnDecreseMove += OnMoveDecreased;
        app.inGameMessages.OnTapAnimationDone += OnTapAniamtionDone;
        gm.OnGameStateChanged += OnGameStartAction;
        gm.OnGamePauseTime += OnGamePauseTime;
        gm.OnTimerPauseTime += OnTimerPauseTime;
        SetBar(Full, 1);
        isPowerBarAnimationPaused = true;
        app.Host.Routines.Start(BarRoutine, PowerBarAnimation(), this);
        var data = app.Data;
        if (data.turnSkipCount > 0 && data.turnSkipCount < data.maxSkipCount) app.inGameMessages.SkipLeftWarning(false);
    }

    protected override void OnDestroy()
    {
        var gm = app.gameManager;
        app.diceTrain.OnDecreseMove -= OnMoveDecreased;
        app.inGameMessages.OnTapAnimationDone -= OnTapAniamtionDone;
        gm.OnGameStateChanged -= OnGameStartAction;
        gm.OnGamePauseTime -= OnGamePauseTime;
        gm.OnTimerPauseTime -= OnTimerPauseTime;
    }

    private IEnumerator<Wait> PowerBarAnimation()
    {
        var data = app.Data;
        var gm = app.gameManager;
        while (true)
        {
            if (elapsedTime < duration && !data.isGameReconnect)
            {
                if (!isPowerBarAnimationPaused && gm.gameState is not (GameState.Ended or GameState.None))
                {
                    var r = Math.Clamp(1 - elapsedTime / duration, 0, 1);
                    if (!isColorYellowWarnig && r <= YellowShare)
                    {
                        ChangeColour(YellowWarning);
                        isColorYellowWarnig = true;
                    }
                    else if (r <= RedShare && !isColorWarning)
                    {
                        app.Sound.Play("MoveFail_2");
                        ChangeColour(RedWarning);
                        isColorWarning = true;
                    }
                    dieTrainSlider.Value = r;
                    elapsedTime += (float)app.Host.Clock.DeltaTime;
                }
            }
            else if (!data.isGameReconnect)
            {
                RunOut();
            }
            yield return Wait.Frame;
        }
    }

    private void RunOut()
    {
        var data = app.Data;
        var gm = app.gameManager;
        var link = app.Link;
        if (MoveReduceByTime)
        {
            app.inGameMessages.PlayerMoveSkipAnimation(alternateSkipBanner);
            alternateSkipBanner = !alternateSkipBanner;
            data.turnNumber++;
            OnMoveDecreased();
            link.Track("fb_gameboard_skip_count_status", data.turnNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (link.IsOnline && link.IsSocketAlive)
            {
                data.turnSkipCount++;
                data.TotalScore = data.TotalScoreServer;
                link.SendDiceSelection(new DiceData
                {
                    index = 0,
                    dice_number = 0,
                    id = data.currentPieceIndex,
                    sync_time = app.Host.Clock.MillisecondsTimestamp,
                });
                app.Host.Routines.Start(RefreshAfterSkip(), this);
                if (data.turnSkipCount >= data.maxSkipCount) gm.UpdateGameState(GameState.Paused);
                app.inGameMessages.SkipLeftWarning(false);
            }
            OnDecreseMove?.Invoke();
        }
        if (!link.Vibrate()) app.Data.Log.LogWarning("Vibration is not supported on this device.");
        app.Sound.RestartRevertSound();
    }

    private IEnumerator<Wait> RefreshAfterSkip()
    {
        yield return Wait.Seconds(1);
        app.gameManager.HUDScoreUpdate();
        app.gameManager.UpdateScore(0, false);
    }

    private void ChangeColour(Color to)
    {
        doTween?.Kill();
        doTween = app.Host.Tweens.Color(dieTrainSlider, to, 1, Ease.Linear);
    }

    private void SetBar(Color colour, float value)
    {
        doTween?.Kill();
        doTween = null;
        dieTrainSlider.Color = colour;
        dieTrainSlider.Value = value;
    }

    /// <summary>A new turn: the bar is full and green again.</summary>
    public void OnMoveDecreased()
    {
        SetBar(Full, 1);
        elapsedTime = 0;
        isColorYellowWarnig = false;
        isColorWarning = false;
    }

    public void OnTapAniamtionDone()
    {
        isTapAnimationDone = true;
        isPowerBarAnimationPaused = false;
        app.Link.SendLetsPlay();
    }

    public void OnGameStartAction(GameState state)
    {
        isTapAnimationDone = true;
        if (state == GameState.Started) isPowerBarAnimationPaused = false;
        else if (state is GameState.Ended or GameState.Paused) isPowerBarAnimationPaused = true;
    }

    /// <summary>
    /// The board was laid out again after a reconnection. The time the connection was gone was never the player's
    /// to use (the server charges it to the bonus time), so the turn starts full and no skip is counted.
    /// </summary>
    public void OnGamePauseTime()
    {
        OnTimerPauseTime();
        app.Host.Routines.Start(BarRoutine, PowerBarAnimation(), this);
    }

    /// <summary>Play resumes once the connection is back: with a full turn, as after a reconnection.</summary>
    public void OnTimerPauseTime()
    {
        OnMoveDecreased();
        isPowerBarAnimationPaused = false;
    }
}
