using Kobrin.Client.Board;
using Kobrin.Client.Board.Replay;
using Kobrin.Client.Scenes;
using Kobrin.Client.Session;
using Kobrin.Engine.Headless;
using Kobrin.Protocol.Game;

namespace Kobrin.Bench.Board;

/// <summary>
/// One steady frame of the game scene: the dice strip scrolling and recycling, 16 pieces on the board (the puck
/// in play breathing), the power bar draining. The goal is no managed allocation per frame beyond what a frame of
/// an empty scene on the same host costs, which is measured alongside as the baseline.
/// </summary>
public class GameSceneFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        var data = SteadyGame();
        host.Scenes.Register(SceneNames.Game, () => new ApplicationHandler(data, new ReplayLink()));
        var scene = (ApplicationHandler)host.LoadScene(SceneNames.Game);
        host.RunUntil(() => scene.gameManager.gameState == GameState.Started, 10);
        // Warm up: list capacities, the first recyclings and JIT tiers settle before measuring.
        host.RunSeconds(10);
        var pieces = scene.gameManager.playerPuckParent.ChildCount + scene.enemySpawner.ChildCount;
        if (pieces != 16 || scene.gameManager.gameState != GameState.Started || !scene.diceTrain.autoScrolling)
            throw new InvalidOperationException("benchmark game did not start as designed");
    }

    /// <summary>Four red pucks (one out on the track) and twelve enemies; turns long enough never to run out.</summary>
    public static GameData SteadyGame()
    {
        var user = new List<Puck>();
        for (var id = 1; id <= 4; id++) user.Add(new Puck { type = Puck.UserPuckType, id = id, color = "red", current_position = id == 1 ? 20 : 0 });
        string[] colours = ["blue", "green", "yellow"];
        var enemies = new List<Puck>();
        for (var i = 0; i < 12; i++)
            enemies.Add(new Puck { type = Puck.EnemyPuckType, id = 5 + i, color = colours[i % 3], current_position = i < 9 ? 3 + i * 5 : -1, bounty = 5 });
        var train = new List<DiceNumber>();
        for (var i = 1; i <= 200_000; i++) train.Add(new DiceNumber { number = i % 6 + 1, index = i });
        return new GameData
        {
            CurrentAspectRatio = 1,
            turnTime = 1_000_000,
            gameTime = 1_000_000,
            Totalmoves = 1000,
            maxSkipCount = 3,
            userPucks = user,
            staticPucks = enemies,
            diceTrainIndex = train,
            listOfAdditionalPucks = new Dictionary<int, List<Puck>>(),
        };
    }
}
