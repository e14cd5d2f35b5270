/*
 * Checks the board rules as pure state changes, with no server: a BoardState is built from a deal,
 * BoardRules.Move returns a new state with an outcome, and the tests compare positions, score and
 * enemies. Square 50 is the last on the track, and -1 marks both a puck that is home and an enemy
 * that was knocked out. Expected scores are the value moved, plus 50 for reaching home or the
 * bounty for a knockout.
 */
using System.Collections.Immutable;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

public class BoardRulesTests
{
    /// <summary>
    /// Start and current position are equal, as for an enemy that has not been knocked out yet.
    /// </summary>
    private static Puck Enemy(int id, string color, int position, int bounty = 10) =>
        new() { type = Puck.EnemyPuckType, id = id, color = color, starting_position = position, current_position = position, bounty = bounty };

    /// <summary>
    /// Index 0 is the first puck, the one in play on a new board; the other three keep their dealt
    /// positions.
    /// </summary>
    private static BoardState Board(int puckAt, params Puck[] enemies)
    {
        var state = BoardState.FromDeal(enemies, null);
        return state with { UserPositions = state.UserPositions.SetItem(0, puckAt) };
    }

    /// <summary>
    /// 45 + 5 = 50 stays on the track and scores 5, while 45 + 6 = 51 goes home and scores 6 + 50 =
    /// 56. No exact roll is needed.
    /// </summary>
    [Theory]
    [InlineData(48, 6, -1, 56, MoveOutcome.Home)]      // passes 49 and 50, then home: the whole value and 50 more
    [InlineData(45, 5, 50, 5, MoveOutcome.Moved)]      // lands exactly on the last track square
    [InlineData(45, 6, -1, 56, MoveOutcome.Home)]
    [InlineData(0, 3, 3, 3, MoveOutcome.Moved)]
    public void A_move_past_the_last_track_square_goes_home(int from, int value, int expectedPosition, int expectedScore, MoveOutcome outcome)
    {
        var (state, result) = BoardRules.Move(Board(from), value);
        Assert.Equal(outcome, result);
        Assert.Equal(expectedPosition, state.UserPositions[0]);
        Assert.Equal(expectedScore, state.Score.Total);
    }

    [Theory]
    [InlineData(20, new[] { 20 }, true)]        // one enemy on the landing square
    [InlineData(20, new[] { 20, 20 }, false)]   // two enemies: nobody is knocked out
    [InlineData(26, new[] { 26 }, false)]       // an enemy start square is safe
    [InlineData(13, new[] { 13 }, false)]
    [InlineData(39, new[] { 39 }, false)]
    [InlineData(21, new[] { 19 }, false)]       // passed over, not landed on
    public void Only_a_lone_enemy_on_the_landing_square_off_the_start_squares_is_knocked_out(int landing, int[] enemyAt, bool knocked)
    {
        var enemies = enemyAt.Select((p, i) => Enemy(10 + i, "yellow", p, 10)).ToArray();
        // The puck starts four squares short, so every case ends on the landing square. In the
        // last case it goes from 17 to 21 and passes the enemy on 19.
        var (state, outcome) = BoardRules.Move(Board(landing - 4, enemies), 4);
        Assert.Equal(knocked ? MoveOutcome.KnockedOut : MoveOutcome.Moved, outcome);
        Assert.Equal(4 + (knocked ? 10 : 0), state.Score.Total);
        // A knocked out enemy stays in the list at -1 and is not removed, so it has to be counted
        // by position.
        Assert.Equal(knocked ? 1 : 0, state.Enemies.Count(e => e.Position == -1));
        Assert.Equal(knocked ? 1 : 0, state.Score.Knockouts);
    }

    [Fact]
    public void Each_home_places_the_batch_of_that_puck_and_the_fourth_home_ends_the_board()
    {
        var batches = new AdditionalPucks
        {
            additional_puck_1 = [Enemy(20, "blue", 7), Enemy(21, "green", -1), Enemy(22, "green", 51)],
            additional_puck_4 = [Enemy(23, "blue", 9)],
        };
        var state = BoardState.FromDeal([], batches);
        // From square 50 any move takes a puck home, so four moves finish the board.
        state = state with { UserPositions = [50, 50, 50, 50] };

        var (afterFirst, first) = BoardRules.Move(state, 1);
        Assert.Equal(MoveOutcome.Home, first);
        // PuckInPlay counts from 1, so 2 means the second puck has taken over.
        Assert.Equal(2, afterFirst.PuckInPlay);
        Assert.Equal([20], afterFirst.Enemies.Select(e => e.Id));   // off-track positions are skipped

        var end = afterFirst;
        MoveOutcome last = default;
        for (var i = 0; i < 3; i++)
            (end, last) = BoardRules.Move(end, 2);
        Assert.Equal(MoveOutcome.AllHome, last);
        Assert.True(end.AllHome);
        Assert.DoesNotContain(end.Enemies, e => e.Id == 23);           // the fourth batch is never placed
        // Four homes give 200, the first move adds 1 and the other three add 2 each: 207 in all.
        Assert.Equal(4 * 50 + 1 + 6, end.Score.Total);
        Assert.Equal(MoveOutcome.NoPuckInPlay, BoardRules.Move(end, 3).Outcome);
    }

    [Fact]
    public void Set_up_reports_home_pucks_negative_and_knocked_out_enemies_on_their_base()
    {
        // The first puck is already home, so the move of 4 goes to the second one and lands on the
        // enemy at square 4.
        var state = BoardState.FromDeal([Enemy(5, "green", 4, 5)], null) with { UserPositions = [-1, 0, 0, 0] };
        state = BoardRules.Move(state, 4).State;
        var pucks = state.ToPucks();
        Assert.Equal([-1, 4, 0, 0, -1], pucks.Select(p => p.current_position));
        // The enemy comes after the four user pucks. It keeps its starting square of 4 although
        // its current position is -1.
        Assert.Equal(4, pucks[^1].starting_position);
    }
}
