/*
 * Follows a move from the tap on a dice to the settled board: the walk, going home, knock-outs and
 * the shift of the waiting row. Tests that play a move fix the positions and the dice train
 * through GameRig, tap, and let the fake clock run before looking. TotalScoreServer is the game
 * score, and TotalScore is the shown one that catches up with it. Occupancy is checked through
 * each square's playerpieceList as well as through positions, since the two are kept separately.
 */
using Kobrin.Client.Board;
using Kobrin.Protocol.Board;

namespace Kobrin.Client.Tests.Board;

public sealed class MovementTests
{
    /// <summary>
    /// Square 50 is the last on the track: 45 + 5 stops there, while 45 + 6 goes home. From 48 a
    /// six walks only two squares, yet scores 6 + 50 = 56.
    /// </summary>
    [Theory]
    [InlineData(48, 6, true, 2)]
    [InlineData(45, 5, false, 5)]
    [InlineData(45, 6, true, 5)]
    [InlineData(0, 3, false, 3)]
    public void A_move_past_the_last_track_square_goes_home_and_scores_the_whole_value_plus_fifty(int from, int value, bool home, int walked)
    {
        using var rig = new GameRig([from, 0, 0, 0], dice: [value, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        var puck = rig.PuckInPlay;
        var scores = new List<(int, bool)>();
        rig.Game.OnScoreUpdate += (p, k) => scores.Add((p, k));

        rig.Host.Tap(rig.NextDice());
        rig.Host.RunSeconds(4);

        Assert.Equal(value + (home ? BoardFacts.HomeScore : 0), rig.Data.TotalScoreServer);
        if (home)
        {
            Assert.True(puck.IsDestroyed);
            // The event carries the dice value alone, 6 rather than 56; the home score is not part
            // of it.
            Assert.Contains((value, false), scores);
            Assert.True(rig.Game.homeGlowGameobject[0].Active);
            Assert.Equal(2, rig.Data.currentPieceIndex);
        }
        else
        {
            Assert.Equal(rig.Board.CommonPathPoints[from + value], puck.currentPathPoint);
            Assert.Equal(rig.Board.CommonPathPoints[from + value].Position, puck.Position);
            Assert.Equal((walked, false), scores[0]);
            Assert.Equal(GameState.Started, rig.Game.gameState);
        }
        // The shown score never runs ahead of the game score.
        Assert.True(rig.Data.TotalScore <= rig.Data.TotalScoreServer);
    }

    [Fact]
    public void Going_home_from_48_tests_no_knock_out_on_the_squares_passed()
    {
        // The six passes both enemies, on 49 and 50, on its way home. Only a landing square is
        // tested for a knock-out, so both stay and no bounty is added.
        using var rig = new GameRig([48, 0, 0, 0], [GameRig.Enemy("blue", 49), GameRig.Enemy("green", 50)], dice: [6, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();

        rig.Host.Tap(rig.NextDice());
        rig.Host.RunSeconds(4);

        Assert.Equal(6 + 50, rig.Data.TotalScoreServer);
        Assert.Equal(2, rig.Scene.enemySpawner.instantiatedEnemies.Count);
    }

    [Fact]
    public void Landing_on_a_lone_enemy_scores_its_bounty_at_once_and_play_resumes_once_it_is_back_on_its_base()
    {
        using var rig = new GameRig([10, 0, 0, 0], [GameRig.Enemy("blue", 14, bounty: 25)], dice: [4, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        var enemy = rig.Enemies.Single();
        var states = new List<GameState>();
        rig.Game.OnGameStateChanged += states.Add;

        rig.Host.Tap(rig.NextDice());
        // Stops at the knock-out itself, before the enemy has walked back: the bounty is already
        // in the score while the game is still paused.
        rig.Host.RunUntil(() => rig.Data.isKnockOut, 2);

        Assert.Equal(4 + 25, rig.Data.TotalScoreServer);
        Assert.Equal(GameState.Paused, rig.Game.gameState);
        rig.Host.RunUntil(() => rig.Game.gameState == GameState.Started, 3);
        Assert.Equal(rig.Board.blueLandingPoint["1"][0], enemy.Position);
        Assert.Equal(-1, enemy.playerPuck!.current_position);
        // The enemy leaves the spawner's list of enemies in play but stays its child, so
        // rig.Enemies still finds it on its base.
        Assert.DoesNotContain(enemy, rig.Scene.enemySpawner.instantiatedEnemies);
        Assert.Equal([rig.PuckInPlay], rig.Board.commonListOfPathPoints[14].playerpieceList);
        // Started may be heard only as the last change; an earlier one would let the player tap
        // while the enemy is still walking back.
        Assert.DoesNotContain(GameState.Started, states.Take(states.Count - 1));
    }

    // The square just before a colour's start is on the common track but not on that colour's walk-back path.
    [Theory]
    [InlineData("green", 12)]
    [InlineData("yellow", 25)]
    [InlineData("blue", 38)]
    public void An_enemy_just_before_its_own_start_is_knocked_out_and_goes_straight_to_its_base(string colour, int square)
    {
        using var rig = new GameRig([square - 3, 0, 0, 0], [GameRig.Enemy(colour, square, bounty: 10)], dice: [3, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        var enemy = rig.Enemies.Single();

        rig.TapAndSettle();
        // Play can resume before the shown score has caught up, so extra time is run before the
        // two totals are compared.
        rig.Host.RunSeconds(2);

        Assert.Equal(3 + 10, rig.Data.TotalScoreServer);
        Assert.Equal(rig.Data.TotalScoreServer, rig.Data.TotalScore);
        Assert.Equal(-1, enemy.playerPuck!.current_position);
        Assert.Equal([rig.PuckInPlay], rig.Board.commonListOfPathPoints[square].playerpieceList);
        Assert.Equal(GameState.Started, rig.Game.gameState);
    }

    /// <summary>
    /// Squares 26 and 39 are the start squares of yellow and blue, where even a lone enemy is
    /// protected. Square 17 is an ordinary one, where a pair protects each other.
    /// </summary>
    [Theory]
    [InlineData("yellow", 26, 1)]
    [InlineData("blue", 39, 1)]
    [InlineData("green", 17, 2)]
    public void No_knock_out_on_an_enemy_start_square_or_on_a_square_with_two_enemies(string colour, int square, int enemies)
    {
        var onSquare = Enumerable.Range(0, enemies).Select(i => GameRig.Enemy(colour, square, id: 10 + i)).ToArray();
        using var rig = new GameRig([square - 3, 0, 0, 0], onSquare, dice: [3, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();

        rig.TapAndSettle();

        Assert.Equal(3, rig.Data.TotalScoreServer);
        Assert.Equal(GameState.Started, rig.Game.gameState);
        // The puck joins the enemies on the square instead of replacing them, and the score is the
        // dice value 3 without a bounty.
        Assert.Equal(enemies + 1, rig.Board.commonListOfPathPoints[square].playerpieceList.Count);
        Assert.False(rig.Data.isKnockOut);
    }

    [Fact]
    public void Passing_over_an_enemy_leaves_it_standing()
    {
        using var rig = new GameRig([5, 0, 0, 0], [GameRig.Enemy("green", 7)], dice: [4, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();

        rig.TapAndSettle();

        Assert.Single(rig.Scene.enemySpawner.instantiatedEnemies);
        Assert.Equal(4, rig.Data.TotalScoreServer);
    }

    [Fact]
    public void The_front_puck_leaving_the_start_square_slides_the_waiting_row_and_nothing_else()
    {
        // The enemy shares square 0 with all four pucks, so it would move too if the slide were
        // applied to everything standing there.
        using var rig = new GameRig([0, 0, 0, 0], [GameRig.Enemy("blue", 0)], dice: [2, 1, 1, 1, 1, 1, 1, 1, 1, 1]).Started();
        var waiting = rig.Game.listOfRedPuck.Skip(1).ToList();
        // Positions are copied before the tap; each waiting puck must then have moved by 0.3 times
        // the aspect ratio, which is 0.3 here.
        var before = waiting.Select(p => p.Position).ToList();
        var enemy = rig.Enemies.Single();
        var enemyAt = enemy.Position;

        rig.TapAndSettle();

        for (var i = 0; i < waiting.Count; i++)
            Assert.Equal(before[i].X + 0.3f * rig.Data.CurrentAspectRatio, waiting[i].Position.X, 4);
        Assert.Equal(enemyAt, enemy.Position);
    }

    [Fact]
    public void Removing_a_piece_that_is_not_on_the_square_changes_nothing()
    {
        using var rig = new GameRig();
        var start = rig.Board.CommonPathPoints[0];
        var count = start.playerpieceList.Count;

        // The stranger was never added to the square, so the call must neither throw nor take out
        // another piece.
        start.RemovePlayerPiece(new PlayerPiece(rig.Scene, "stranger"));

        Assert.Equal(count, start.playerpieceList.Count);
    }
}
