using Kobrin.Client.GameScreen;
using Kobrin.Protocol.Game;

namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>Whole games played through the screens on the headless host against the real server.</summary>
[Collection(GameCollection.Name)]
public sealed class GameFlowTests
{
    [Fact]
    public async Task A_whole_game_ends_in_the_result_popup_showing_the_servers_score()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 8");
        var results = rig.Listen<GameEndResponse>(GameEndResponse.Kind);
        rig.EnterGame();

        rig.PlayToTheEnd();
        var popup = rig.WaitForResult();

        var server = await rig.ServerGameAsync();
        Assert.Equal("ENDED", server.Status);
        Assert.Equal(8, server.Selections);
        Assert.Equal(server.Score, popup.Score);
        Assert.Equal(server.Score.ToString(), popup.txtScore.Text);
        Assert.Single(results);
        Assert.Equal(results[0].data!.distance, popup.distance.Text);
        Assert.Equal("", rig.Data.session_id);
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }

    [Fact]
    public async Task Play_again_starts_a_new_game_while_entries_are_left()
    {
        await using var rig = await GameRig.StartAsync("total_no_of_moves = 2, max_entries_per_user = 2");
        rig.EnterGame();
        rig.PlayToTheEnd();
        var first = rig.WaitForResult();
        Assert.Equal(1, first.userEntryLeft);

        rig.Host.Tap(first.playAgainButton);
        rig.WaitForPlay();
        Assert.Equal(2, rig.Data.Totalmoves);
        Assert.NotEqual("", rig.Data.session_id);
        rig.PlayToTheEnd();
        var second = rig.WaitForResult();

        Assert.Equal(0, second.userEntryLeft);
        rig.Host.Tap(second.playAgainButton);
        rig.Host.RunFrames(10);
        Assert.Same(second, rig.Popup<GameEnd>());
        Assert.False(rig.App.Socket.IsConnectionAlive());
    }
}
