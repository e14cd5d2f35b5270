using BenchmarkDotNet.Attributes;
using Kobrin.Client;
using Kobrin.Client.Board.Replay;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Client.Session;
using Kobrin.Engine;
using Kobrin.Protocol.Game;

namespace Kobrin.Bench.Board;

/// <summary>
/// One steady frame of the replay viewer: the board of a record on its own host, stepped and drawn inside the
/// viewer with its bar and buttons, the strip scrolling while it waits for a die far down the train. The goal is
/// no managed allocation per frame beyond an empty scene's on the same host.
/// </summary>
public class ReplayViewerFrameBenchmark : SceneFrameBenchmark
{
    protected override void LayOut()
    {
        var host = Host;
        // Nothing listens on this port: the app's own requests fail at once and change nothing on screen.
        App = KobrinClient.Create(host, new KobrinAppOptions
        {
            Server = new ServerSettings { RestBaseUrl = "http://127.0.0.1:9/backbone/api/v1/", SocketUrl = "ws://127.0.0.1:9/game/ws", ApiKey = "QUJDREVGR0hJSktM" },
            Data = new GameData { TimeSource = host.Time },
        });
        host.Scenes.Register("viewer", () => new Scene());
        var viewer = host.LoadScene("viewer").Add(new ReplayViewer(App));
        host.Frame();
        viewer.OnReplay(new GameReplayResponse { data = SteadyRecord() });
        host.RunSeconds(10);
        if (!viewer.videoPlayer.IsPlaying || viewer.videoPlayer.Board?.diceTrain.autoScrolling != true)
            throw new InvalidOperationException("benchmark replay did not play as designed");
    }

    /// <summary>The benchmark game's board, its one recorded tap on a die the strip takes hours to bring.</summary>
    private static GameReplayData SteadyRecord()
    {
        var game = GameSceneFrameBenchmark.SteadyGame();
        var pucks = new List<Puck>();
        pucks.AddRange(game.userPucks!);
        pucks.AddRange(game.staticPucks!);
        return new GameReplayData
        {
            game = new GameFinalData
            {
                pucks = pucks, turn_timer = 1_000_000, game_timer = 1_000_000, total_moves = 1000, initial_moves_size = 1000,
                max_skipped_allowed = 3, dice_dep = game.diceTrainIndex,
            },
            selections = [new ReplayStep { id = 1, index = 150_000, dice_number = 1, received_at = 1 }],
        };
    }
}
