/*
 * Covers returning to a game after an interruption, and what holds it in Paused. Tests change the
 * game data or the settable properties of RecordingGameLink, as the server or session would, then
 * act and check whether play resumes. A popup over the board or too many unconfirmed selections
 * keeps the game paused even after a move has finished.
 */
using Kobrin.Client.Board;

namespace Kobrin.Client.Tests.Board;

public sealed class ReconnectLayoutTests
{
    [Fact]
    public void Laying_the_game_out_again_places_pucks_and_enemies_at_once_without_entry_animations_and_resumes()
    {
        using var rig = new GameRig([0, 0, 0, 0], [GameRig.Enemy("blue", 12), GameRig.Enemy("green", -1)], turnTime: 5).Started();
        // Only the data changes here, not the pieces: the puck goes to 9 and the blue enemy from
        // 12 to 20, so the positions below prove the layout was read afresh.
        rig.Data.userPucks![0].current_position = 9;
        rig.Data.staticPucks![0].current_position = 20;
        rig.Game.UpdateGameState(GameState.Paused);

        rig.Scene.LayOutAgain();

        // No frames run after LayOutAgain, so the state and positions must be right as soon as the
        // call returns.
        Assert.Equal(GameState.Started, rig.Game.gameState);
        Assert.Equal(rig.Board.commonListOfPathPoints[9].Position, rig.PuckInPlay.Position);
        Assert.NotEqual(PieceAnimator.Spawn, rig.PuckInPlay.animator.CurrentClip);
        var blue = rig.Enemies.Single(e => e.puckTag == "blue");
        Assert.Equal(rig.Board.commonListOfPathPoints[20].Position, blue.Position);
        Assert.NotEqual(PieceAnimator.Spawn, blue.animator.CurrentClip);
        Assert.Equal(2, rig.Enemies.Count());
        Assert.Equal("Skip_0", rig.Scene.inGameMessages.skipAnimator.LastTrigger);
        // The old square must be emptied, or the enemy would still count as standing on 12 as well
        // as on 20.
        Assert.Empty(rig.Board.commonListOfPathPoints[12].playerpieceList);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(6.0)]
    public void After_a_reconnection_the_turn_starts_full_without_a_skip_however_long_the_connection_was_gone(double awaySeconds)
    {
        using var rig = new GameRig(turnTime: 5).Started();
        rig.Host.RunSeconds(3);
        // The turn has already used 3 of its 5 seconds. An absence of 6 takes it past its end, so
        // a timer that counted the lost time would skip the turn.
        rig.Host.Time.Advance(TimeSpan.FromSeconds(awaySeconds));

        rig.Game.RaiseGamePauseTime();

        // The bar's routine starts again at once and takes that frame's step.
        Assert.InRange(rig.Scene.timer.elapsedTime, 0, 1 / 60f + 1e-4f);
        Assert.Equal(1, rig.Scene.timer.dieTrainSlider.Value);
        Assert.Equal(0, rig.Data.turnSkipCount);
        Assert.Empty(rig.Link.Selections);
    }

    [Fact]
    public void A_popup_over_the_board_keeps_the_game_paused_after_a_move_and_after_a_knock_out()
    {
        using var rig = new GameRig([0, 0, 0, 0], [GameRig.Enemy("yellow", 5)], dice: [2, 3, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        rig.Link.TopPopupName = "NetworkLost";

        rig.Host.Tap(rig.NextDice());
        rig.Host.RunSeconds(2);
        Assert.Equal(GameState.Paused, rig.Game.gameState);

        // The exit popup does not hold the game, so Started can be restored for the second tap.
        // That move goes from square 2 to 5 and knocks out the yellow enemy.
        rig.Link.TopPopupName = GameManager.ExitPopupName + "(Clone)";
        rig.Game.UpdateGameState(GameState.Started);
        rig.Link.TopPopupName = "NetworkLost";
        rig.Host.Tap(rig.NextDice());
        rig.Host.RunSeconds(3);
        Assert.True(rig.Data.isKnockOut);
        Assert.Equal(GameState.Paused, rig.Game.gameState);
    }

    [Fact]
    public void A_knocked_out_enemy_back_on_its_base_resumes_play_only_with_at_most_one_selection_unconfirmed()
    {
        using var rig = new GameRig([0, 0, 0, 0], [GameRig.Enemy("green", 4)], dice: [4, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        // Two is the smallest count that holds the game; with the link's default of zero the same
        // kind of knock-out resumes play.
        rig.Link.UnconfirmedCount = 2;

        rig.Host.Tap(rig.NextDice());
        rig.Host.RunSeconds(3);

        Assert.True(rig.Data.isKnockOut);
        Assert.Equal(GameState.Paused, rig.Game.gameState);
    }
}
