/*
 * Drives GameManager through a GameRig and checks piece numbering, state changes and the hand-over
 * between games. Each test builds its own rig, acts through UpdateGameState, Retire, Init or the
 * host's pause and resume, then reads the outcome from the manager, the scene, the game data or
 * the recording link. Tests that call Started first run the host until the opening banner has
 * begun play; the others work on the freshly laid-out game.
 */
using Kobrin.Client.Board;

namespace Kobrin.Client.Tests.Board;

public sealed class GameControllerTests
{
    [Fact]
    public void With_the_first_puck_home_three_wait_in_the_row_and_the_first_of_them_breathes()
    {
        using var rig = new GameRig([-1, 0, 0, 0]);
        var pucks = rig.Game.listOfRedPuck;

        // The index counts from one over all four pucks, while listOfRedPuck holds only those not
        // yet home: with puck 1 home the index is 2 and list entry 0 is Puck_2.
        Assert.Equal(2, rig.Data.currentPieceIndex);
        Assert.True(rig.Game.homeGlowGameobject[0].Active);
        Assert.False(rig.Game.homeGlowGameobject[1].Active);
        Assert.Equal(["Puck_2", "Puck_3", "Puck_4"], pucks.Select(p => p.Name));
        rig.Host.RunSeconds(0.5);
        for (var k = 0; k < 3; k++) Assert.Equal(rig.Game.puckPosition[k], pucks[k].Position);
        Assert.Equal(PieceAnimator.Breath, pucks[0].animator.CurrentClip);
        Assert.True(pucks[0].shineEffect.Active);
        Assert.False(pucks[1].shineEffect.Active);
    }

    [Fact]
    public void A_puck_the_server_reports_on_square_17_stands_there_and_the_last_two_wait()
    {
        using var rig = new GameRig([-1, 17, 0, 0]);
        rig.Host.RunSeconds(0.5);
        var pucks = rig.Game.listOfRedPuck;

        Assert.Equal(2, rig.Data.currentPieceIndex);
        Assert.Equal(rig.Board.commonListOfPathPoints[17].Position, pucks[0].Position);
        // The count is one more than the square's index, because square 0 already counts as a
        // step: square 17 gives 18.
        Assert.Equal(18, pucks[0].numberOfStepsAlreadyMoved);
        Assert.Contains(pucks[0], rig.Board.commonListOfPathPoints[17].playerpieceList);
        Assert.Equal([pucks[1], pucks[2]], rig.Board.commonListOfPathPoints[0].playerpieceList);
        Assert.Equal(rig.Game.puckPosition[0], pucks[1].Position);
        Assert.Equal(rig.Game.puckPosition[1], pucks[2].Position);
    }

    [Fact]
    public void Started_with_no_moves_left_changes_the_state_but_tells_no_one()
    {
        using var rig = new GameRig(moves: 0);
        var heard = new List<GameState>();
        // Subscribed after the rig is built, so only changes made by the call below can be heard.
        rig.Game.OnGameStateChanged += heard.Add;

        rig.Game.UpdateGameState(GameState.Started);

        Assert.Equal(GameState.Started, rig.Game.gameState);
        Assert.Empty(heard);
    }

    [Fact]
    public void Ended_is_final_and_shows_the_end_once()
    {
        using var rig = new GameRig().Started();
        rig.Data.TotalScoreServer = 77;
        var ends = 0;
        rig.Game.OnGameEnded += _ => ends++;

        // Only the first call may take effect: the repeated Ended must not raise OnGameEnded or
        // play the sound again, and Started must not reopen the game.
        rig.Game.UpdateGameState(GameState.Ended);
        rig.Game.UpdateGameState(GameState.Ended);
        rig.Game.UpdateGameState(GameState.Started);

        Assert.Equal(GameState.Ended, rig.Game.gameState);
        Assert.Equal(1, ends);
        Assert.Equal(77, rig.Data.TotalScore);
        Assert.Single(rig.Host.RecordedAudio.PlayedSounds, s => s == "WIN");
        Assert.Equal(InGameMessages.ThatsIt, rig.Scene.inGameMessages.banner.LastAnimation);
    }

    [Theory]
    [InlineData(GameState.Paused)]
    [InlineData(GameState.Ended)]
    [InlineData(GameState.Started)]
    public void A_game_handed_to_play_again_stays_none_whatever_of_it_still_runs(GameState late)
    {
        using var rig = new GameRig().Started();
        rig.Game.UpdateGameState(GameState.Ended);
        // Retire puts the state back to None and makes later updates have no effect, so a leftover
        // routine can't revive the old game.
        rig.Game.Retire();

        rig.Game.UpdateGameState(late);

        Assert.Equal(GameState.None, rig.Game.gameState);
    }

    [Fact]
    public void Going_to_the_background_pauses_a_running_game_but_leaves_none_alone()
    {
        using var rig = new GameRig();
        rig.Host.Pause();
        Assert.Equal(GameState.None, rig.Game.gameState);
        rig.Host.Resume();

        rig.Started();
        rig.Host.Pause();
        Assert.Equal(GameState.Paused, rig.Game.gameState);
        rig.Host.Resume();
        // Both resumes reach the link, including the one made while the state was None and nothing
        // had been paused.
        Assert.Equal(2, rig.Link.ResumesFromBackground);
    }

    [Fact]
    public void A_second_controller_gives_way_to_the_first()
    {
        using var rig = new GameRig();
        var second = new GameManager(rig.Scene);
        rig.Scene.Add(second);

        second.Init(rig.Board);

        Assert.True(second.IsDestroyed);
        Assert.False(rig.Game.IsDestroyed);
    }
}
