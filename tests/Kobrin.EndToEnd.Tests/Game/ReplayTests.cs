using Kobrin.Client.Board;
using Kobrin.Client.Board.Replay;
using Kobrin.Engine;
using Kobrin.Engine.Headless;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>Finished games played again by the replay player from the server's record.</summary>
public sealed class ReplayTests
{
    [Fact]
    public async Task A_replay_shows_after_every_selection_the_score_the_live_game_had()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 14");
        rig.EnterGame();
        var sessionId = rig.Data.Game.session_id;
        for (var move = 0; move < 14; move++)
        {
            rig.Pump(() => rig.Controller.gameState != GameState.Paused && rig.NextDice() is not null, frameTime: 1 / 60d);
            if (rig.Controller.gameState == GameState.Ended) break;
            // One turn left to run out, so the record holds a skip as well as taps.
            if (move == 5)
                rig.Idle(rig.Data.turnTime + 0.5);
            else
                rig.TapAndSettle();
        }
        var result = rig.WaitForResult();

        GameReplayData? record = null;
        using (rig.App.Network.Listen<GameReplayResponse>(GameReplayResponse.Kind, r => record = r.data))
        {
            rig.App.RestApi.GetGameReplay(sessionId);
            rig.Pump(() => record is not null);
        }
        Assert.Contains(record!.selections!, s => s.index == 0);

        var host = new HeadlessHost();
        host.Scenes.Register("viewer", () => new Scene());
        var player = host.LoadScene("viewer").Add(new ReplayPlayer(host) { Size = new System.Numerics.Vector2(540, 1170) });
        Assert.True(player.Prepare(record.game, record.selections));
        Assert.Equal(record.selections!.Count, player.FrameCount);
        player.SetSpeed(4);
        player.Play();
        host.RunUntil(() => player.IsAtEnd, 300);

        Assert.Equal(player.FrameCount, player.Frame);
        var recorded = record.selections.Select(s => s.score).ToList();
        var replayed = Enumerable.Range(0, player.FrameCount).Select(i => player.ScoreAfter(i)).ToList();
        Assert.Equal(recorded.Select(s => (int?)s), replayed);
        Assert.Equal(result.Score, player.ShownScore);
        Assert.True(recorded.Distinct().Count() > 3, "the game scored as it went");
    }
}
