using Kobrin.Client.Board;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>
/// The score display's roll and the end tests that run after every score change: the digits turn over to the
/// shown score, the score banners play, and a game with no moves or skips left ends once nothing is unconfirmed.
/// </summary>
public sealed class ScoreAnimation : Node
{
    public const string Waah = "AN_Waah";
    public const string Kamaal = "AN_Kamaal";
    public const string Boss = "AN_Boss";
    /// <summary>When in the roll the digits change, and how long the roll lasts.</summary>
    public const double DigitsChangeAt = 0.15, RollLength = 0.45;
    public static readonly Color opacityColor = new(255, 255, 255, 90);

    private readonly KobrinApp app;
    private readonly ApplicationHandler scene;
    private readonly Queue<bool> pending = new();
    private bool stage1, stage2, stage3;
    private int shown;

    public ScoreAnimation(KobrinApp app, ApplicationHandler scene) : base("ScoreAnimation")
    {
        this.app = app;
        this.scene = scene;
        shown = app.Data.TotalScore;
        ScoreRoll.Write(digits, shown);
    }

    /// <summary>Units first: element 0 is the units digit.</summary>
    public readonly string[] digits = ["0", "0", "0", "0"];
    public bool isKnockOutScore;

    /// <summary>The rolls played, oldest first.</summary>
    public List<string> Rolls { get; } = [];

    /// <summary>The score banners played in this game.</summary>
    public List<string> Banners { get; } = [];

    private GameManager Controller => scene.gameManager;

    public void Activate() => Controller.OnScoreUpdate += OnScoreUpdate;

    protected override void OnDestroy() => Controller.OnScoreUpdate -= OnScoreUpdate;

    /// <summary>
    /// A score event. The HUD counter moves the shown score as it hears the event, so the roll is chosen on the
    /// next frame from the score shown before and the one shown now, whichever of the two heard it first.
    /// </summary>
    public void OnScoreUpdate(int points, bool knockOut)
    {
        if (app.Network.UnconfirmedSelections().Count > 1 && !knockOut)
        {
            Controller.UpdateGameState(GameState.Paused);
            app.Popups?.ShowNetworkLostPopup(true);
            if (points == 0)
                return;
        }
        pending.Enqueue(knockOut);
    }

    public override void Update(double dt)
    {
        while (pending.TryDequeue(out var knockOut))
            Roll(knockOut);
    }

    private void Roll(bool knockOut)
    {
        var data = app.Data;
        isKnockOutScore = knockOut;
        if (knockOut)
            data.TotalScore = data.TotalScoreServer;
        var before = shown;
        shown = data.TotalScore;
        Rolls.Add(ScoreRoll.For(before, shown));
        PlayScoreRewardAniamtion();
        app.Host.Routines.Start(RollRoutine(knockOut), this);
    }

    private IEnumerator<Wait> RollRoutine(bool knockOut)
    {
        yield return Wait.Seconds(DigitsChangeAt);
        UpdateScore(knockOut);
        yield return Wait.Seconds(RollLength - DigitsChangeAt);
        OnAnimationEnd(knockOut);
    }

    private void PlayScoreRewardAniamtion()
    {
        var data = app.Data;
        if (data.Totalmoves == 0)
            return;
        if (!stage1 && data.TotalScore >= 700) Banner(Waah, ref stage1);
        if (!stage2 && data.TotalScore >= 1000) Banner(Kamaal, ref stage2);
        if (!stage3 && data.TotalScore >= 1200) Banner(Boss, ref stage3);
    }

    private void Banner(string name, ref bool played)
    {
        played = true;
        Banners.Add(name);
        scene.inGameMessages.PlayBanner(name);
    }

    private bool MovesAndSkipsLeft => app.Data.Totalmoves > 0 && app.Data.turnSkipCount < app.Data.maxSkipCount;

    /// <summary>The digits have turned over: write them, then the end test.</summary>
    public void UpdateScore(bool knockOut)
    {
        var data = app.Data;
        ScoreRoll.Write(digits, data.TotalScore);
        if (knockOut)
        {
            if (MovesAndSkipsLeft) return;
            Controller.UpdateGameState(GameState.Paused);
            app.Host.Routines.Start(CheckAfter(1), this);
            return;
        }
        // A score flight still on its way will run this test when it lands.
        if (data.TotalScore != data.TotalScoreServer || MovesAndSkipsLeft) return;
        Controller.UpdateGameState(GameState.Paused);
        CheckGameState();
    }

    private IEnumerator<Wait> CheckAfter(double seconds)
    {
        yield return Wait.Seconds(seconds);
        CheckGameState();
    }

    /// <summary>The game ends when nothing awaits confirmation; until then it waits behind the network-lost popup.</summary>
    public void CheckGameState()
    {
        if (app.Network.UnconfirmedSelections().Count == 0)
        {
            Controller.UpdateGameState(GameState.Ended);
            return;
        }
        Controller.UpdateGameState(GameState.Paused);
        app.Popups?.ShowNetworkLostPopup(true);
    }

    public void OnAnimationEnd(bool knockOut)
    {
        var data = app.Data;
        var network = app.Network;
        var unsettled = data.Totalmoves > 0 || network.Awaits(PendingAnswers.DiceSelection) || network.UnconfirmedSelections().Count > 0;
        if (knockOut)
        {
            data.isKOScoreAnimationFinished = true;
            if (!data.isKnockOut) return;
            data.isKnockOut = false;
            data.isKOScoreAnimationFinished = false;
            if (!unsettled)
                Controller.UpdateGameState(GameState.Ended);
            else if (!network.Awaits(PendingAnswers.DiceSelection) && app.Popups?.getPopupCount() is null or 0)
                Controller.UpdateGameState(GameState.Started);
            return;
        }
        if (data.isKnockOut || unsettled) return;
        Controller.UpdateGameState(GameState.Ended);
    }

    /// <summary>Whether a digit cell is drawn dimmed.</summary>
    public bool IsDimmed(int cell) => ScoreRoll.IsDimmed(digits, cell, app.Data.TotalScore);
}
