/*
 * Shows a recorded game in a popup, from request to playback. Load listens for the reply and then
 * asks the server; OnReplay either puts a message in the status label or hands the record to the
 * ReplayPlayer, reveals the controls and starts play. From then on the viewer polls the player in
 * Update and rewrites its labels when frame, score, speed or play state differ from what was last
 * shown. The buttons act on the player alone and leave the labels to that polling.
 */
using System.Globalization;
using System.Numerics;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board.Replay;

/// <summary>
/// A finished game played again on the real board: the record is fetched from the server, then played with play,
/// pause, a seekable progress bar and 1×, 2× and 4× speed, the score shown beside the step.
/// </summary>
public sealed class ReplayViewer : Node
{
    public const string LoadingText = "Loading the replay\u2026";
    public const string RunningText = "This game is still running: its replay shows once it has ended.";
    public const string MissingText = "This replay is not available.";
    public const string EmptyText = "This game has no moves to replay.";
    public const string RunningCode = "ER33010";
    /// <summary>
    /// Heights kept free above and below the board: a viewer 960 high leaves 960 - 84 - 236 = 640
    /// for it.
    /// </summary>
    private const float TopBar = 84, BottomPanel = 236;

    private readonly KobrinApp app;
    /// <summary>
    /// Held only while a reply is awaited; null before Load and after the reply is in.
    /// </summary>
    private IDisposable? replies;
    /// <summary>
    /// Starting values the player cannot report: frames count from 0 and speeds are 1, 2 or 4, so
    /// the first Refresh fills the step and button texts.
    /// </summary>
    private int shownFrame = -1, shownScore = -1, shownSpeed;
    private bool shownPlaying;

    public ReplayViewer(KobrinApp app) : base("ReplayViewer")
    {
        this.app = app;
        FillParent = true;
        RaycastTarget = true;
        Add(Ui.Text("Title", "REPLAY", 30, Color.White, TextAlign.Left).At(Vector2.Zero, new Vector2(28, 18), new Vector2(300, 48)));
        closeBtn = Add(Ui.Primary("closeBtn", "\u2715", Ui.Violet).At(new Vector2(1, 0), new Vector2(-20, 16), new Vector2(52, 52)));
        closeBtn.Label!.FontSize = 24;
        closeBtn.OnClick += Close;

        videoPlayer = Add(new ReplayPlayer(app.Host));
        videoPlayer.Ended += ShowControls;
        status = Add(Ui.Text("status", LoadingText, 24, Color.White).At(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(460, 120)));
        status.Wrap = true;

        txtScore = Add(Ui.Text("txtScore", "", 30, Ui.Gold, TextAlign.Left).At(new Vector2(0, 1), new Vector2(32, -172), new Vector2(260, 44)));
        txtStep = Add(Ui.Text("txtStep", "", 22, new Color(220, 214, 240), TextAlign.Right).At(new Vector2(1, 1), new Vector2(-32, -172), new Vector2(220, 44)));
        progress = Add(new VideoScrollScript(videoPlayer).At(new Vector2(0.5f, 1), new Vector2(0, -132), new Vector2(476, 14)));
        playBtn = Add(Ui.Primary("playBtn", "PAUSE", Ui.Green).At(new Vector2(0.5f, 1), new Vector2(-64, -36), new Vector2(240, 64)));
        playBtn.OnClick += TogglePlay;
        speedBtn = Add(Ui.Primary("speedBtn", "1\u00d7", Ui.Violet).At(new Vector2(0.5f, 1), new Vector2(138, -36), new Vector2(112, 64)));
        speedBtn.OnClick += () => videoPlayer.NextSpeed();
        // The controls stay hidden until a record is prepared, so nothing can be played or sought
        // while loading or after an error.
        SetControlsVisible(false);
    }

    public readonly Button closeBtn, playBtn, speedBtn;
    public readonly ReplayPlayer videoPlayer;
    public readonly VideoScrollScript progress;
    public readonly Label status, txtScore, txtStep;

    /// <summary>The score the server counted for the game, once the record is in.</summary>
    public int? RecordedScore { get; private set; }

    /// <summary>Asks the server for the game's record; it plays as soon as it is in.</summary>
    public void Load(string sessionId)
    {
        // Drops the listener of an earlier Load, so that one reply is not handled twice.
        replies?.Dispose();
        // Listening starts before the request goes out, so a quick reply cannot be missed.
        replies = app.Network.Listen<GameReplayResponse>(GameReplayResponse.Kind, OnReplay);
        status.Text = LoadingText;
        app.RestApi.GetGameReplay(sessionId);
    }

    public void OnReplay(GameReplayResponse response)
    {
        // One reply is enough: the listener goes before the response is looked at, on failure as
        // well as success.
        replies?.Dispose();
        replies = null;
        if (!string.IsNullOrEmpty(response.error?.code))
        {
            status.Text = response.error.code == RunningCode ? RunningText : MissingText;
            return;
        }
        var record = response.data;
        // The pattern also catches a missing record or list, and Prepare is then not called, so no
        // board is built for a game without moves.
        if (record?.selections is not { Count: > 0 } || !videoPlayer.Prepare(record.game, record.selections))
        {
            // A record with a game but an empty selection list shows EmptyText; one without a game
            // shows MissingText.
            status.Text = record?.game is null ? MissingText : EmptyText;
            return;
        }
        RecordedScore = record.result?.score;
        status.Active = false;
        SetControlsVisible(true);
        videoPlayer.Play();
    }

    public void TogglePlay()
    {
        // After the last step the player is no longer playing, so a press goes to Play, which
        // seeks back to the start first.
        if (videoPlayer.IsPlaying) videoPlayer.Pause();
        else videoPlayer.Play();
    }

    private void ShowControls() => SetControlsVisible(true);

    private void SetControlsVisible(bool visible)
    {
        playBtn.Active = visible;
        speedBtn.Active = visible;
        progress.Active = visible;
        txtScore.Active = visible;
        txtStep.Active = visible;
    }

    public override void Update(double dt)
    {
        // The board lays itself out on a screen of the room between the bars, as it would on a phone of that shape.
        var size = LayoutSize;
        videoPlayer.Position = new Vector2(0, TopBar);
        // The height never drops below 1, because ReplayPlayer passes its size on to the inner
        // screen only when both sides are above zero.
        videoPlayer.Size = new Vector2(size.X, MathF.Max(1, size.Y - TopBar - BottomPanel));
        // Leaves 32 on either side: a width of 540 gives the 476 set in the constructor.
        progress.Size = new Vector2(MathF.Max(0, size.X - 64), progress.Size.Y);
        Refresh();
    }

    // Texts change only when what they show does, so a steady frame builds no strings.
    private void Refresh()
    {
        // Without a board the frame and score would read as 0, so the texts stay blank until a
        // record is prepared.
        if (!videoPlayer.IsPrepared) return;
        if (shownFrame != videoPlayer.Frame)
        {
            shownFrame = videoPlayer.Frame;
            txtStep.Text = "Move " + shownFrame.ToString(CultureInfo.InvariantCulture) + " of " + videoPlayer.FrameCount.ToString(CultureInfo.InvariantCulture);
        }
        if (shownScore != videoPlayer.ShownScore)
        {
            shownScore = videoPlayer.ShownScore;
            txtScore.Text = "SCORE " + shownScore.ToString(CultureInfo.InvariantCulture);
        }
        // The player clears IsPlaying as it marks the end, so running out during play is seen here
        // and brings up WATCH AGAIN.
        if (shownPlaying != videoPlayer.IsPlaying || shownSpeed != videoPlayer.Speed)
        {
            shownPlaying = videoPlayer.IsPlaying;
            shownSpeed = videoPlayer.Speed;
            playBtn.Label!.Text = shownPlaying ? "PAUSE" : videoPlayer.IsAtEnd ? "WATCH AGAIN" : "PLAY";
            speedBtn.Label!.Text = shownSpeed.ToString(CultureInfo.InvariantCulture) + "\u00d7";
        }
    }

    private void Close() => app.Popups?.HidePopup();

    protected override void OnDestroy()
    {
        // Closing the popup while the request is still out must end the listening too, or a late
        // reply would reach a destroyed viewer.
        replies?.Dispose();
        replies = null;
    }

    /// <summary>
    /// The node's alpha is scaled from 0–255 to 0–1, so the background fades with the popup.
    /// </summary>
    public override void Draw(IRenderer renderer) =>
        Ui.FillVerticalGradient(renderer, WorldRect, Ui.Night, new Color(46, 24, 96), WorldColor.A / 255f);
}
