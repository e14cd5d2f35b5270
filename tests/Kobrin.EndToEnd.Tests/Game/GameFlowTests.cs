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
}
