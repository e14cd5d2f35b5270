using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Engine;

namespace Kobrin.Client.GameScreen;

/// <summary>The game clock: counts the game's time down; when it runs out the game ends.</summary>
public sealed class GamePlayerTimer : Node, MyTimerCallback
{
    private readonly ApplicationHandler scene;

    public GamePlayerTimer(ApplicationHandler scene) : base("GamePlayerTimer")
    {
        this.scene = scene;
        var text = Add(Ui.Text("TimeText", "", 28, Ui.Gold, TextAlign.Right).At(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(140, 56)));
        timeTicker = Add(new TimeTicker("GameClock") { txt_time = text });
        timeTicker.SetHideHoursIfZero(true);
        timeTicker.setStayOnEnd(false);
        timeTicker.SetUpdateTimerOnResume(true);
        timeTicker.setMyTimerCallback(this, "GameClock");
    }

    public readonly TimeTicker timeTicker;
    public int durationInSeconds;

    public void Open()
    {
        durationInSeconds = (int)scene.Data.gameTime;
        timeTicker.setTime(durationInSeconds * 1000d);
        timeTicker.start();
    }

    // The result popup ends the game by writing the state, telling nobody; the clock stops whichever way it ended.
    public override void Update(double dt)
    {
        if (timeTicker.isRunningNow() && scene.gameManager.gameState == GameState.Ended)
            timeTicker.stop();
    }

    public void timerEnded(string timeTickerName)
    {
        if (scene.gameManager.gameState != GameState.Ended)
            scene.gameManager.UpdateGameState(GameState.Ended);
    }
}
