using System.Diagnostics;
using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Board.Replay;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Lobby;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Desktop;

/// <summary>
/// A bot that plays one game as a player would, with taps through the input the player's mouse feeds: it signs
/// in through the login screen (the code comes from the development SMS outbox), enters the first open gems
/// tournament from the lobby, taps dice until the result shows, and reports the score. With a pace it taps one
/// die every so many seconds, the leftmost it can, as a person would, while the strip scrolls the others past.
/// </summary>
public sealed class Autoplay
{
    public const string Mobile = "9000000001";
    public const double DefaultLimitSeconds = 420;
    private const double Pause = 0.25;

    private readonly KobrinApp app;
    private readonly Host host;
    private readonly double limitSeconds;
    private readonly double pace;
    private readonly string mobile;
    private double nextTapAt;
    private readonly Stopwatch watch = new();
    private readonly Queue<(Vector2 At, bool Down)> pointer = new();
    private string stage = "starting";
    private bool backPending;

    private readonly bool replay;
    private Action<string>? saveResult;

    public Autoplay(KobrinApp app, double pace = 0, double limitSeconds = DefaultLimitSeconds, bool replay = false, string mobile = Mobile)
    {
        this.mobile = mobile;
        this.app = app;
        this.replay = replay;
        host = app.Host;
        this.pace = pace;
        this.limitSeconds = limitSeconds;
    }

    /// <summary>The result's score once the result popup shows.</summary>
    public int? Score { get; private set; }

    /// <summary>Why no result came, when it did not.</summary>
    public string? Failure { get; private set; }

    public bool Finished => Score is not null || Failure is not null;

    /// <summary>Told once, when the bot is done.</summary>
    public event Action? Done;

    /// <summary>Starts a bot on the app; when it is done the window is saved (if asked) and the program quits.</summary>
    public static Autoplay Attach(KobrinApp app, double pace, string? screenshotPath, Action quit, Action<string>? saveWindow, bool replay = false, string mobile = Mobile)
    {
        var bot = new Autoplay(app, pace, replay: replay, mobile: mobile);
        if (replay && screenshotPath is not null && saveWindow is not null)
        {
            var resultPath = Path.Combine(Path.GetDirectoryName(screenshotPath) ?? "", Path.GetFileNameWithoutExtension(screenshotPath) + "-result.png");
            bot.saveResult = _ =>
            {
                saveWindow(resultPath);
                Console.WriteLine($"screenshot: {Path.GetFullPath(resultPath)}");
            };
        }
        bot.Done += () =>
        {
            if (bot.Score is not null && screenshotPath is not null && saveWindow is not null)
            {
                saveWindow(screenshotPath);
                Console.WriteLine($"screenshot: {Path.GetFullPath(screenshotPath)}");
            }
            quit();
        };
        bot.Start();
        return bot;
    }

    public void Start()
    {
        watch.Start();
        host.Routines.Start("Autoplay", Play());
    }

    private IEnumerator<Wait> Play()
    {
        while (!Finished)
        {
            if (watch.Elapsed.TotalSeconds > limitSeconds)
            {
                Fail($"no result within {limitSeconds:0} s (last step: {stage}, scene {host.Scenes.Active?.Name})");
                yield break;
            }
            var popup = app.Popups?.getCurrentPopup();
            if (popup is GameEnd { Score: { } score } result)
            {
                // The result settles before anyone looks at it: its score roll and its banner come within a second.
                yield return Wait.Seconds(GameEnd.RankRollDelay + 0.2);
                Console.WriteLine("autoplay: deal " + result.Fairness.ToString().ToLowerInvariant());
                if (!replay)
                {
                    Succeed(score);
                    yield break;
                }
                saveResult?.Invoke("");
                foreach (var wait in WatchReplay(result))
                    yield return wait;
                yield break;
            }
            IEnumerator<Wait>? step = host.Scenes.Active switch
            {
                LoginScene login => SignIn(login.Screen),
                LobbyScene lobby when popup is null => Enter(lobby),
                LobbyScene when popup is GameTutorial => Back(),
                LobbyScene when popup is not null => Dismiss(popup),
                ApplicationHandler game when popup is null && game.gameManager.gameState == GameState.Started => TapDice(game),
                _ => null,
            };
            if (step is not null)
                while (step.MoveNext())
                    yield return step.Current;
            yield return Wait.Seconds(Pause);
        }
    }

    private IEnumerator<Wait> SignIn(PlayerLoginHandler login)
    {
        if (!login.mobilePanel.ActiveInHierarchy || app.SceneHandler.CheckTransitionScreen())
            yield break;
        stage = "signing in";
        foreach (var digit in mobile)
            if (login.Pad.FindDeep("Key_" + digit) is { } key)
                foreach (var wait in Tap(key))
                    yield return wait;
        if (!login.ageToggle.IsOn)
            foreach (var wait in Tap(login.ageToggle))
                yield return wait;
        foreach (var wait in Tap(login.continueButton))
            yield return wait;
        // The code arrives by the development SMS and the screen submits it itself; after a while, try again.
        var giveUp = watch.Elapsed.TotalSeconds + 20;
        yield return Wait.Until(() => host.Scenes.Active is not LoginScene || watch.Elapsed.TotalSeconds > giveUp);
    }

    private IEnumerator<Wait> Enter(LobbyScene lobby)
    {
        if (app.SceneHandler.CheckTransitionScreen())
            yield break;
        var card = lobby.contentData.Cards.FirstOrDefault(c =>
            c.tournamentData is { status: "LIVE", entry_fee_type: 1 } && !c.enableAd && !c.lockOverlay.Active && c.templateButton.ActiveInHierarchy);
        if (card is null)
        {
            stage = "waiting for an open tournament";
            yield break;
        }
        stage = "entering " + card.txtHeader.Text;
        foreach (var wait in Tap(card.templateButton))
            yield return wait;
    }

    /// <summary>Something the lobby shows on arrival (a reward, a notice): the first button closes it.</summary>
    private IEnumerator<Wait> Dismiss(Node popup)
    {
        var button = FirstButton(popup);
        if (button is null)
            yield break;
        stage = "closing " + popup.Name;
        foreach (var wait in Tap(button))
            yield return wait;
    }

    private IEnumerator<Wait> TapDice(ApplicationHandler game)
    {
        if (host.Clock.Time < nextTapAt)
            yield break;
        var strip = game.diceTrain.WorldRect;
        var dice = game.diceTrain.scrollContent.Children.OfType<DiceItem>()
            .Where(d => d.Tappable && d.Face > 0 && strip.Contains(d.WorldRect.Center + new Vector2(-20, 0)))
            .OrderBy(d => d.WorldRect.X)
            .FirstOrDefault();
        if (dice is null)
            yield break;
        stage = "playing";
        foreach (var wait in Tap(dice))
            yield return wait;
        nextTapAt = host.Clock.Time + pace;
    }

    /// <summary>Taps the result's replay and waits for the replay to play to its end; its score is the bot's.</summary>
    private IEnumerable<Wait> WatchReplay(GameEnd result)
    {
        stage = "watching the replay";
        foreach (var wait in Tap(result.replayBtn))
            yield return wait;
        // The replay has a time limit of its own, and is watched at 4x.
        var giveUp = watch.Elapsed.TotalSeconds + limitSeconds;
        yield return Wait.Until(() => app.Popups?.getCurrentPopup() is ReplayViewer { videoPlayer.IsPrepared: true } || watch.Elapsed.TotalSeconds > giveUp);
        if (app.Popups?.getCurrentPopup() is ReplayViewer shown)
            for (var taps = 0; taps < 2; taps++)
                foreach (var wait in Tap(shown.speedBtn))
                    yield return wait;
        yield return Wait.Until(() => app.Popups?.getCurrentPopup() is ReplayViewer { videoPlayer.IsAtEnd: true } || watch.Elapsed.TotalSeconds > giveUp);
        if (app.Popups?.getCurrentPopup() is not ReplayViewer { videoPlayer.IsAtEnd: true } viewer)
        {
            Fail($"the replay did not reach its end within {limitSeconds:0} s");
            yield break;
        }
        yield return Wait.Frame;
        Console.WriteLine("autoplay: replay score " + viewer.videoPlayer.ShownScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Succeed(viewer.videoPlayer.ShownScore);
    }

    private static Button? FirstButton(Node node)
    {
        foreach (var child in node.Children)
        {
            if (child is Button { ActiveInHierarchy: true, Interactable: true } button)
                return button;
            if (FirstButton(child) is { } inner)
                return inner;
        }
        return null;
    }

    /// <summary>A press and a release on the node's centre, a frame apart, as the mouse would give them.</summary>
    private IEnumerable<Wait> Tap(Node node)
    {
        var at = node.WorldRect.Center;
        pointer.Enqueue((at, true));
        pointer.Enqueue((at, false));
        yield return Wait.Until(() => pointer.Count == 0);
        yield return Wait.Frame;
    }

    /// <summary>The back key, as a player who knows the game skips how-to-play.</summary>
    private IEnumerator<Wait> Back()
    {
        stage = "skipping how-to-play";
        backPending = true;
        yield return Wait.Until(() => !backPending);
        yield return Wait.Seconds(1);
    }

    /// <summary>Gives the frame about to run its input, where the mouse would: one step of a tap per frame.</summary>
    public void Feed(InputState input)
    {
        if (backPending)
        {
            backPending = false;
            input.PressBack();
        }
        if (pointer.TryDequeue(out var step))
            input.SetPointer(step.At, step.Down);
    }

    private void Succeed(int score)
    {
        Score = score;
        Console.WriteLine("autoplay: result score " + score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Done?.Invoke();
    }

    private void Fail(string reason)
    {
        Failure = reason;
        Console.Error.WriteLine("autoplay: " + reason);
        Done?.Invoke();
    }
}
