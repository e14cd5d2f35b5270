using System.Numerics;
using Kobrin.Client.Session;
using Kobrin.Engine;

namespace Kobrin.Client.Scenes.Popups;

/// <summary>
/// The loading popup: a spinner over the dimmed screen while a request is answered, with the reconnection time when
/// a game resumes. A server that does not answer in time is said so, with a way back: out of a game to the lobby,
/// elsewhere back to the screen underneath.
/// </summary>
public sealed class LoadingScreen : Node
{
    public const double TimeOutSeconds = 15;
    public const string TimeOutText = "The server is taking too long to answer.";
    public const string BackToLobby = "BACK TO LOBBY";
    public const string CloseText = "CLOSE";

    public LoadingScreen(KobrinApp app)
    {
        App = app;
        FillParent = true;
        RaycastTarget = true;
        TimerText = Add(Ui.Text("TimerText", "", 30, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(400, 44)));
        TimerText.Active = false;
        Notice = Add(Ui.Text("TimeOutText", TimeOutText, 24, Color.White).At(new Vector2(0.5f, 0.5f), new Vector2(0, 170), new Vector2(460, 40)));
        Notice.Active = false;
        BackButton = Add(Ui.Primary("BackButton", CloseText).At(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(340, 72)));
        BackButton.Label!.FontSize = 26;
        BackButton.Active = false;
        BackButton.OnClick += OnBack;
    }

    private KobrinApp App { get; }
    public Label TimerText { get; }
    public Label Notice { get; }
    public Button BackButton { get; }
    public double ShownFor { get; private set; }

    private bool InGame => App.Host.Scenes.Active?.Name == SceneNames.Game;

    public override void Update(double dt)
    {
        if (BackButton.Active) return;
        ShownFor += dt;
        if (ShownFor < TimeOutSeconds) return;
        BackButton.Label!.Text = InGame ? BackToLobby : CloseText;
        Notice.Active = true;
        BackButton.Active = true;
    }

    private void OnBack()
    {
        if (!InGame)
        {
            App.Popups?.HidePopup();
            return;
        }
        App.Popups?.HideAllPopup();
        App.Network.LeaveGameForLobby();
    }

    /// <summary>The time left is worth showing only in a game that has already been played in.</summary>
    public void OnGameResume(string text)
    {
        if (App.Data.Totalmoves == App.Data.initial_moves_size)
            return;
        TimerText.Text = text;
        TimerText.Active = true;
    }

    /// <summary>The reconnection time left, in whole seconds; "0" once it is long gone.</summary>
    public string ResumeTimerValue()
    {
        var milliseconds = App.Data.RemainingNetworkTime;
        return milliseconds < -999 ? "0" : (milliseconds / 1000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override void Draw(IRenderer renderer)
    {
        var rect = WorldRect;
        var alpha = WorldColor.A / 255f;
        renderer.FillRect(rect, new Color(10, 6, 24, 150).MultiplyAlpha(alpha));
        // Past its time-out the popup says why it waits instead of spinning on.
        if (BackButton.Active) return;
        const int dots = 10;
        var lead = (int)((Host?.Clock.Time ?? 0) * 12) % dots;
        for (var i = 0; i < dots; i++)
        {
            var angle = i * Math.PI * 2 / dots - Math.PI / 2;
            var at = rect.Center + new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * 46;
            var fade = ((i - lead + dots) % dots) / (float)dots;
            renderer.FillCircle(at, 9, Ui.Gold.MultiplyAlpha(alpha * (1 - fade * 0.85f)));
        }
    }
}
