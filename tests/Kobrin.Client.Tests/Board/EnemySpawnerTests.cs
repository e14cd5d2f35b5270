/*
 * Checks where enemy pucks are placed at the start, how an additional batch joins after a puck
 * gets home, and how the last home ends the game. Spawning takes game time, so each test runs the
 * host for a while or until a state is reached before reading the enemies. Enemies on a square are
 * found through that square's playerpieceList, while the spawner's instantiatedEnemies holds only
 * some of those on the board.
 */
using Kobrin.Client.Board;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.Board;

public sealed class EnemySpawnerTests
{
    [Fact]
    public void Enemies_stand_on_their_squares_or_rest_on_their_base_in_the_layout_for_their_count()
    {
        using var rig = new GameRig(enemies:
        [
            GameRig.Enemy("blue", 12, id: 5), GameRig.Enemy("green", -1, id: 6), GameRig.Enemy("green", -1, id: 7),
            GameRig.Enemy("yellow", 30, id: 8), GameRig.Enemy("blue", 0, id: 9),
        ]);
        // No enemy exists until the host has run; 1.2 seconds is enough for these five.
        Assert.Empty(rig.Enemies);

        rig.Host.RunSeconds(1.2);

        var spawner = rig.Scene.enemySpawner;
        // The list leaves out the two greens resting on their base, and also the blue on square 0,
        // although that one does stand in its square's piece list.
        Assert.Equal(["Enemy_5", "Enemy_8"], spawner.instantiatedEnemies.Select(e => e.Name));
        Assert.Equal(rig.Board.commonListOfPathPoints[12].Position, spawner.instantiatedEnemies[0].Position);
        Assert.Contains(spawner.instantiatedEnemies[1], rig.Board.commonListOfPathPoints[30].playerpieceList);
        var atZero = rig.Enemies.Single(e => e.Name == "Enemy_9");
        Assert.Contains(atZero, rig.Board.commonListOfPathPoints[0].playerpieceList);
        var greens = rig.Enemies.Where(e => e.puckTag == "green").ToList();
        // Two greens share the base, so they take the positions of the layout keyed "2" and the
        // matching smaller-group scale, scales[1].
        Assert.Equal(rig.Board.greenLandingPoint["2"], greens.Select(g => g.Position));
        Assert.Equal(rig.Game.scales[1], greens[0].Scale.X, 4);
        Assert.Equal("10", greens[0].bounty.Text);
    }

    [Fact]
    public void Placing_an_enemy_where_the_players_puck_stands_knocks_nothing_out()
    {
        // Both pucks are put on square 20. Setting up the board is not a move, so they must share
        // the square without a knock-out.
        using var rig = new GameRig([20, 0, 0, 0], [GameRig.Enemy("yellow", 20)]);
        rig.Host.RunSeconds(1.2);

        Assert.False(rig.Data.isKnockOut);
        Assert.Equal(2, rig.Board.commonListOfPathPoints[20].playerpieceList.Count);
    }

    [Fact]
    public void Enemy_records_that_cannot_be_placed_are_skipped_and_the_rest_placed()
    {
        // An unknown colour and the positions 99 and -7 are each skipped without stopping the
        // loop, so the valid green after them still appears. Unlike -7, a position of -1 is valid
        // and means resting at the base.
        using var rig = new GameRig(enemies: [GameRig.Enemy("purple", 5), GameRig.Enemy("blue", 99), GameRig.Enemy("blue", -7), GameRig.Enemy("green", 6)]);
        rig.Host.RunSeconds(1.2);

        Assert.Equal("green", Assert.Single(rig.Enemies).puckTag);
    }

    [Fact]
    public void After_the_first_home_the_batch_of_puck_one_joins_the_board_skipping_one_at_its_base()
    {
        var batch = new List<Puck> { GameRig.Enemy("blue", 7, id: 20), GameRig.Enemy("green", -1, id: 21), GameRig.Enemy("yellow", 33, id: 22) };
        // A 1 from square 50 brings puck one home. Batches are keyed by the puck that got home, so
        // the batch under 2 must stay off the board.
        using var rig = new GameRig([50, 0, 0, 0], dice: Enumerable.Repeat(1, 30).ToArray(),
            additional: new() { [1] = batch, [2] = [GameRig.Enemy("blue", 40, id: 30)] }).Started();

        rig.Host.Tap(rig.NextDice());
        rig.Host.RunUntil(() => rig.Data.currentPieceIndex == 2, 4);
        // The batch spawns over time and play resumes after it, so the enemies are read only once
        // the state is Started again.
        rig.Host.RunUntil(() => rig.Game.gameState == GameState.Started, 4);

        Assert.Equal(["Enemy_20", "Enemy_22"], rig.Scene.enemySpawner.instantiatedEnemies.Select(e => e.Name));
        Assert.Equal("Puck_2", rig.PuckInPlay.Name);
        Assert.Equal(PieceAnimator.Jump, rig.PuckInPlay.animator.CurrentClip);
        rig.Host.RunSeconds(PieceAnimator.JumpLength);
        Assert.Equal(PieceAnimator.Breath, rig.PuckInPlay.animator.CurrentClip);
    }

    [Fact]
    public void A_batch_of_three_resumes_play_about_three_spawns_and_0_8_s_after_it_starts()
    {
        var batch = new List<Puck> { GameRig.Enemy("blue", 7), GameRig.Enemy("green", 9), GameRig.Enemy("yellow", 33) };
        using var rig = new GameRig().Started();
        rig.Data.additionalPucks = batch;
        // Play is paused first, because the rig is already Started and the wait below would
        // otherwise end at once.
        rig.Game.UpdateGameState(GameState.Paused);

        rig.Scene.enemySpawner.InstantiateAdditionalPrefabs();
        var frames = rig.Host.RunUntil(() => rig.Game.gameState == GameState.Started, 3);

        // Frames are turned into seconds at 60 a second. Each 0.08 s spawn wait may cost one or
        // two extra frames, so three spawns plus 0.8 s, with 0.05 s of slack, must fall between
        // about 1.04 and 1.19 s.
        Assert.InRange(frames / 60.0, 3 * (0.08 + 1 / 60.0) + 0.8 - 0.05, 3 * (0.08 + 2 / 60.0) + 0.8 + 0.05);
        Assert.Equal(3, rig.Scene.enemySpawner.instantiatedEnemies.Count);
    }

    [Fact]
    public void The_fourth_home_ends_the_game()
    {
        // For the player's pucks -1 means already home, not resting at a base as for enemies, so
        // the puck on 49 is the last one out.
        using var rig = new GameRig([-1, -1, -1, 49], dice: Enumerable.Repeat(3, 30).ToArray()).Started();

        rig.Host.Tap(rig.NextDice());
        rig.Host.RunUntil(() => rig.Game.gameState == GameState.Ended, 5);

        // The 3 of the die and 50 on top make 53.
        Assert.Equal(3 + 50, rig.Data.TotalScoreServer);
        rig.Host.RunSeconds(0.42 + PieceAnimator.WinLength + 0.1);
        Assert.All(rig.Game.homeGlowGameobject, m => Assert.True(m.Active));
    }
}
