using System.Collections.Immutable;
using Kobrin.Protocol.Board;

namespace Kobrin.Server.Games.Rules;

/// <summary>
/// The board rules the server replays. Pure and deterministic: a state and a dice value give the next state.
/// Only the puck in play moves; any move past the last track square takes it home; only the landing square
/// counts, and it knocks out an enemy there when it is the only piece on the square and not an enemy start.
/// </summary>
public static class BoardRules
{
    public static (BoardState State, MoveOutcome Outcome) Move(BoardState state, int value)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
        if (state.AllHome)
            return (state, MoveOutcome.NoPuckInPlay);

        var puck = state.PuckInPlay - 1;
        var target = state.UserPositions[puck] + value;
        var score = state.Score with { Distance = state.Score.Distance + value };

        if (target > BoardFacts.LastTrackIndex)
            return GoHome(state, puck, score);

        var next = state with { UserPositions = state.UserPositions.SetItem(puck, target), Score = score };
        var onSquare = -1;
        for (var i = 0; i < state.Enemies.Length; i++)
        {
            if (state.Enemies[i].Position != target)
                continue;
            if (onSquare >= 0)
                return (next, MoveOutcome.Moved);
            onSquare = i;
        }
        if (onSquare < 0 || BoardFacts.IsEnemyStartSquare(target))
            return (next, MoveOutcome.Moved);

        var victim = state.Enemies[onSquare];
        return (next with
        {
            Enemies = state.Enemies.SetItem(onSquare, victim with { Position = BoardFacts.OnBase }),
            Score = score with { Knockouts = score.Knockouts + 1, KnockoutScore = score.KnockoutScore + victim.Bounty },
        }, MoveOutcome.KnockedOut);
    }

    /// <summary>Replays a whole game: every accepted selection in order, skips (value 0) changing nothing.</summary>
    public static BoardState Replay(BoardState start, IEnumerable<int> values)
    {
        var state = start;
        foreach (var v in values)
        {
            if (v > 0)
                state = Move(state, v).State;
        }
        return state;
    }

    private static (BoardState, MoveOutcome) GoHome(BoardState state, int puck, ScoreBreakdown score)
    {
        var home = state with
        {
            UserPositions = state.UserPositions.SetItem(puck, BoardFacts.OnBase),
            Score = score with { Homes = score.Homes + 1, HomeScore = score.HomeScore + BoardFacts.HomeScore },
        };
        if (home.AllHome)
            return (home, MoveOutcome.AllHome);

        // The batch of the puck that just came home joins the board; positions off the common track are skipped.
        var placed = state.AdditionalBatches[puck].Where(e => BoardFacts.IsOnCommonTrack(e.Position));
        return (home with { Enemies = home.Enemies.AddRange(placed) }, MoveOutcome.Home);
    }
}
