/*
 * Plays a recorded demonstration game inside a lobby popup that grows out of a screen point and
 * shrinks back to it. Open subscribes to the app's events and starts two tweens; when the growing
 * one completes, the StartVideo routine prepares the player and runs it. The player's Ended event
 * swaps the progress bar for the two buttons: replay runs StartVideo again, while let's-play and
 * the back key go through Shut. Shut calls Close when the shrinking tween completes, and OnDestroy
 * drops the subscriptions and lets the lobby take taps again.
 */
using System.Numerics;
using System.Text.Json;
using Kobrin.Client.Board.Replay;
using Kobrin.Client.Scenes;
using Kobrin.Engine;
using Kobrin.Protocol;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The how-to-play popup: its "video" is a short demonstration game that the real board plays from a record
/// shipped with the app, under a seekable progress bar. It grows out of the sticker that opened it, plays the
/// game, and offers let's-play (back to the lobby) and replay once it has ended.
/// </summary>
public sealed class GameTutorial : LobbyPopup
{
    public const string TemplateName = "PR_Popup_HowToPlay";
    public const string DemoResource = "Kobrin.Client.Lobby.demo_game.json";
    public const double OpenMoveSeconds = 0.67, OpenScaleSeconds = 0.6, CloseMoveSeconds = 0.42, CloseScaleSeconds = 0.45;
    public const double PrepareWait = 0.2;
    public const string Hint = "Tap the dice in order: your puck moves that many squares. Knock out enemies for their bounty and bring your pucks home.";
    private const float Height = 900, VideoHeight = 620;

    /// <summary>
    /// Shut sets closing and nothing clears it, so a closing popup ignores further closes, the back
    /// key and an app resume.
    /// </summary>
    private bool closing, started, subscribed;
    private GameReplayData? demo;
    private Tween? glide, grow;

    public GameTutorial(KobrinApp app) : base(app, TemplateName, Height, "HOW TO PLAY", LobbyTheme.HeaderBar)
    {
        videoBG = panel.Add(new RoundedPanel("videoBG", LobbyTheme.Ink) { Position = new(20, 80), Size = new(PanelWidth - 40, VideoHeight), Radius = 18 });
        videoPlayer = videoBG.Add(new ReplayPlayer(app.Host) { Position = new(6, 6), Size = new(PanelWidth - 52, VideoHeight - 12) });
        videoPlayer.Ended += OnVideoEnd;
        panel.Add(LobbyUi.Text("Hint", 18, LobbyTheme.SoftInk, new(28, 80 + VideoHeight + 8), new(PanelWidth - 56, 64), Hint, TextAlign.Center)).Wrap = true;
        progressBG = panel.Add(new RoundedPanel("progressBG", new Color(236, 232, 246)) { Position = new(20, Height - 112), Size = new(PanelWidth - 40, 40), Radius = 20 });
        progress = progressBG.Add(new VideoScrollScript(videoPlayer) { Position = new(20, 13), Size = new(PanelWidth - 80, 14) });
        closeBtn = panel.Add(LobbyUi.CaptionButton("closeBtn", new(24, Height - 88), new(210, 64), LobbyTheme.PlayButton, "LET'S PLAY", 24));
        closeBtn.OnClick += OnLetsPlay;
        replayBtn = panel.Add(LobbyUi.CaptionButton("replayBtn", new(PanelWidth - 234, Height - 88), new(210, 64), LobbyTheme.HeaderBar, "REPLAY", 24));
        replayBtn.OnClick += OnReplay;
        // The panel is already visible while it grows, so the buttons, the bar and the board stay
        // hidden until StartVideo has something to show.
        ShowEnd(false);
        progressBG.Active = false;
        videoBG.Active = false;
    }

    public readonly RoundedPanel videoBG, progressBG;
    public readonly ReplayPlayer videoPlayer;
    public readonly VideoScrollScript progress;
    public readonly Button closeBtn, replayBtn;

    /// <summary>Where the popup grew from, and shrinks back to.</summary>
    public Vector2 midPointTransfor { get; private set; }

    /// <summary>The demonstration could not be read: the popup offers let's-play alone.</summary>
    public bool DemoMissing { get; private set; }

    /// <summary>Opens from a point of the screen (the sticker's centre): the panel glides to the middle and grows.</summary>
    public void Open(Vector2? from)
    {
        var screen = app.Host.Screen.AsVector;
        // Kept as an offset from the screen's middle, which is position zero for the panel: on a
        // 720 x 1280 screen a sticker at (600, 1000) gives (240, 360). With no point the panel
        // grows in place.
        midPointTransfor = from is { } point ? point - screen / 2 : Vector2.Zero;
        panel.Position = midPointTransfor;
        panel.Scale = Vector2.Zero;
        Subscribe();
        Glide(midPointTransfor, Vector2.Zero, OpenMoveSeconds, OutCubic);
        // The video waits for the growth to complete, at 0.6 s; the glide runs on to 0.67 s, so
        // the panel is almost at rest by then.
        Grow(0, 1, OpenScaleSeconds, () => app.Host.Routines.Start(StartVideo(), this));
    }

    /// <summary>Readies the demonstration, shows the bar, then the board, and plays.</summary>
    public IEnumerator<Wait> StartVideo()
    {
        started = true;
        Prepare();
        progressBG.Active = !DemoMissing;
        // A player that is not ready gets one wait of 0.2 s; if it is still not ready after that,
        // the popup settles for its end state without a replay.
        if (!videoPlayer.IsPrepared) yield return Wait.Seconds(PrepareWait);
        if (!videoPlayer.IsPrepared)
        {
            ShowEnd(true);
            // ShowEnd has just switched both buttons on, so replay must be hidden after it, not
            // before.
            replayBtn.Active = false;
            progressBG.Active = false;
            yield break;
        }
        videoBG.Active = true;
        // On a replay the player is still prepared and stands at the end of the game, so it has to
        // be wound back before it plays.
        videoPlayer.Seek(0);
        videoPlayer.Play();
    }

    private void Prepare()
    {
        // StartVideo comes here on each replay too. A prepared player needs no second reading, and
        // a failed one is not tried again, so the warning is logged once per popup.
        if (videoPlayer.IsPrepared || DemoMissing) return;
        demo ??= ReadDemo();
        // A record that was read but that the player rejects counts as missing, just like one that
        // could not be read.
        DemoMissing = demo is null || !videoPlayer.Prepare(demo.game, demo.selections);
        if (DemoMissing) app.Log.LogWarning("the how-to-play demonstration could not be read");
    }

    /// <summary>The demonstration game shipped inside the app; null when it is missing or unreadable.</summary>
    public static GameReplayData? ReadDemo()
    {
        using var stream = typeof(GameTutorial).Assembly.GetManifestResourceStream(DemoResource);
        if (stream is null) return null;
        try
        {
            return JsonSerializer.Deserialize<GameReplayData>(stream, WireJson.Options);
        }
        catch (JsonException)
        {
            // Malformed JSON ends as null, the same answer as a missing resource; exceptions of
            // other types go on to the caller.
            return null;
        }
    }

    public void OnVideoEnd()
    {
        ShowEnd(true);
        progressBG.Active = false;
        app.Track("fb_howtoplay_fullview_complete");
    }

    public void OnLetsPlay()
    {
        app.Track("fb_howtoplay_letsplay_cta_clk");
        Shut();
    }

    public void OnReplay()
    {
        videoBG.Active = false;
        // Hiding the replay button also tells OnAppResumed that the game is under way again.
        ShowEnd(false);
        app.Track("fb_howtoplay_watchagain_cta_clk");
        app.Host.Routines.Start(StartVideo(), this);
    }

    public void OnBack()
    {
        app.Track("fb_howtoplay_back_cta_clk");
        Shut();
    }

    /// <summary>Glides back to the sticker and shrinks; then the lobby is asked again and takes taps.</summary>
    public void Shut()
    {
        // A second tap or the back key during the shrink would restart the tweens.
        if (closing) return;
        closing = true;
        videoPlayer.Pause();
        // Starts from where the panel is now, so closing in the middle of the opening glide makes
        // no jump. The glide takes 0.42 s and the shrink 0.45 s, so the panel is back at its point
        // when Close runs.
        Glide(panel.Position, midPointTransfor, CloseMoveSeconds, OutSine);
        Grow(panel.Scale.X, 0, CloseScaleSeconds, () =>
        {
            app.RestApi.GetLobbyTournaments();
            app.Data.isClickEnableAtLobby = true;
            Close();
        });
    }

    private void ShowEnd(bool shown)
    {
        closeBtn.Active = shown;
        replayBtn.Active = shown;
    }

    public override void Update(double dt)
    {
        // With another popup on top, the back key is not taken here.
        if (!closing && app.Host.Input.BackPressed && ReferenceEquals(app.Popups?.getCurrentPopup(), this)) OnBack();
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        app.Host.Paused += OnAppPaused;
        app.Host.Resumed += OnAppResumed;
        app.Network.OnReConnectedAction += OnReconnected;
    }

    private void OnAppPaused()
    {
        if (videoPlayer.IsPlaying) videoPlayer.Pause();
    }

    private void OnAppResumed()
    {
        // A visible replay button means the game has ended, and a resume must not start it again;
        // before StartVideo has run there is nothing to resume either.
        if (started && videoPlayer.IsPrepared && !replayBtn.Active && !closing) videoPlayer.Play();
    }

    /// <summary>
    /// Posted to the dispatcher, so the popup is not hidden from inside the network's own event.
    /// </summary>
    private void OnReconnected() => app.Host.Dispatcher.Post(() =>
    {
        app.RestApi.GetLobbyTournaments();
        app.Data.isClickEnableAtLobby = true;
        app.Popups?.HidePopup();
    });

    protected override void OnDestroy()
    {
        // The tweens write to the panel and their completion calls back into this popup, so they
        // must not outlive it.
        glide?.Kill();
        grow?.Kill();
        if (subscribed)
        {
            app.Host.Paused -= OnAppPaused;
            app.Host.Resumed -= OnAppResumed;
            app.Network.OnReConnectedAction -= OnReconnected;
        }
        videoPlayer.Pause();
        app.Data.isClickEnableAtLobby = true;
        // Player data that is not loaded counts as zero games, so the banner offer is asked for in
        // that case too. The flag is set before the request goes out.
        if ((app.Data.playersData?.totalGamePlayed ?? 0) == 0)
        {
            app.Data.isBannerRequestFromCollect = true;
            app.RestApi.GetBannerOffer();
        }
    }

    private void Glide(Vector2 from, Vector2 to, double seconds, Func<float, float> ease)
    {
        // Two glides at once would both write the panel's position, so the running one is killed
        // first.
        glide?.Kill();
        glide = app.Host.Tweens.Value(0, 1, seconds, t => panel.Position = Vector2.Lerp(from, to, ease(t)));
    }

    private void Grow(float from, float to, double seconds, Action done)
    {
        grow?.Kill();
        // The tween runs evenly from 0 to 1 and the easing bends it: shrinking from 1 to 0, the
        // scale halfway through is 1 - 0.875 = 0.125.
        grow = app.Host.Tweens.Value(0, 1, seconds, t => panel.Scale = new Vector2(from + (to - from) * OutCubic(t))).OnComplete(done);
    }

    /// <summary>
    /// Fast at first, then slowing down: 0.5 gives 1 - 0.125 = 0.875.
    /// </summary>
    private static float OutCubic(float t) => 1 - MathF.Pow(1 - t, 3);

    /// <summary>
    /// A gentler slowing than OutCubic: 0.5 gives about 0.71.
    /// </summary>
    private static float OutSine(float t) => MathF.Sin(t * MathF.PI / 2);
}
