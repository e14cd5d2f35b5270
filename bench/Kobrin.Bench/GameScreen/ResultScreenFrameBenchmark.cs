using BenchmarkDotNet.Attributes;
using Kobrin.Bench.Board;
using Kobrin.Client.Board;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Presentation;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Protocol.Game;

namespace Kobrin.Bench.GameScreen;

/// <summary>
/// One steady frame of the game's end: the game screen with its headers and sound switches behind the result
/// popup, whose score roll has played, and the house banner at the bottom. The goal is no managed allocation per
/// frame beyond an empty scene's on the same host.
/// </summary>
public class ResultScreenFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        var data = GameSceneFrameBenchmark.SteadyGame();
        data.TimeSource = host.Time;
        data.playersData = new playersData { mobileNumber = "XXXXXX0001", avatarID = 1 };
        data.isBannderAdShow = true;
        App = BenchApp.Create(host, data);
        var scene = (ApplicationHandler)host.LoadScene(SceneNames.Game);
        host.RunUntil(() => scene.gameManager.gameState == GameState.Started, 10);
        ((GameSession)App.Network.Game!).LoadGameEndScreen(new GameEndResponseData
        {
            score = 423, distance = "198", knockout_score = "75", pucks_knockedout = "5", home_score = "150", pucks_reached_home = "3",
        });
        host.RunSeconds(10);
        if (App.Popups?.getCurrentPopup() is not GameEnd || ((HouseAdProvider)App.Ads.Provider).Banner is not { Active: true })
            throw new InvalidOperationException("benchmark result screen did not lay out as designed");
    }
}
