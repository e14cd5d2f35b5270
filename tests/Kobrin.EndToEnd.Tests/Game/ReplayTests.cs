using Kobrin.Client.Board;
using Kobrin.Client.Board.Replay;
using Kobrin.Client.GameScreen;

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

        // Watched from the result popup: fetched from the server and played at 4×.
        rig.Host.Tap(result.replayBtn);
        rig.Pump(() => rig.Popup<ReplayViewer>() is { videoPlayer.IsPrepared: true }, frameTime: 1 / 60d);
        var viewer = rig.Popup<ReplayViewer>()!;
        var player = viewer.videoPlayer;
        Assert.True(player.IsPlaying);
        rig.Host.Tap(viewer.speedBtn);
        rig.Host.Tap(viewer.speedBtn);
        Assert.Equal(4, player.Speed);
        rig.Pump(() => player.IsAtEnd, realSeconds: 60, frameTime: 1 / 60d);

        Assert.Contains(player.Steps, s => s.index == 0);
        Assert.Equal(player.FrameCount, player.Frame);
        var recorded = player.Steps.Select(s => (int?)s.score).ToList();
        Assert.Equal(recorded, Enumerable.Range(0, player.FrameCount).Select(player.ScoreAfter));
        Assert.Equal((result.Score, result.Score), (player.ShownScore, viewer.RecordedScore));
        Assert.Equal("SCORE " + result.Score, viewer.txtScore.Text);

        // Escape goes back to the result; a game that is not the player's has no replay to show.
        rig.Host.PressBack();
        rig.Host.Frame();
        Assert.Same(result, rig.Popup<GameEnd>());
        var stranger = rig.App.Popups!.InstantiateReplayViewer("no-such-game")!;
        rig.Pump(() => stranger.status.Text != ReplayViewer.LoadingText, frameTime: 1 / 60d);
        Assert.Equal(ReplayViewer.MissingText, stranger.status.Text);
        Assert.False(stranger.playBtn.ActiveInHierarchy);
        Assert.True(recorded.Distinct().Count() > 3, "the game scored as it went");

    }
}
