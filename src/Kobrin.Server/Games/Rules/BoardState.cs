using System.Collections.Immutable;
using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;

namespace Kobrin.Server.Games.Rules;

/// <summary>
/// Everything the rules need to know about a board: where the player's pucks are (red path index, −1 once
/// home), which puck is in play, the enemies on the board and the batches still waiting to be placed.
/// Immutable, so a game's state can be replayed, compared and swapped without copying by hand.
/// </summary>
public sealed record BoardState(
    ImmutableArray<int> UserPositions,
    ImmutableArray<EnemyOnBoard> Enemies,
    ImmutableArray<ImmutableArray<EnemyOnBoard>> AdditionalBatches,
    ScoreBreakdown Score)
{
    /// <summary>Number (1–4) of the puck in play; one past the last when every puck is home.</summary>
    public int PuckInPlay
    {
        get
        {
            var i = 0;
            while (i < UserPositions.Length && UserPositions[i] < 0)
                i++;
            return i + 1;
        }
    }

    public bool AllHome => PuckInPlay > UserPositions.Length;

    public static BoardState FromDeal(IEnumerable<Puck> enemies, AdditionalPucks? batches)
    {
        var additional = Enumerable.Range(1, BoardFacts.PucksPerPlayer)
            .Select(n => (batches?.ForPuck(n) ?? []).Select(ToEnemy).ToImmutableArray())
            .ToImmutableArray();
        return new BoardState(
            Enumerable.Repeat(BoardFacts.RedStartIndex, BoardFacts.PucksPerPlayer).ToImmutableArray(),
            enemies.Select(ToEnemy).ToImmutableArray(),
            additional,
            default);
    }

    /// <summary>The pucks as the set-up describes them now: the player's four, then every enemy placed so far.</summary>
    public List<Puck> ToPucks()
    {
        var pucks = new List<Puck>(UserPositions.Length + Enemies.Length);
        for (var i = 0; i < UserPositions.Length; i++)
        {
            pucks.Add(new Puck
            {
                type = Puck.UserPuckType,
                id = i + 1,
                color = BoardFacts.Red,
                starting_position = BoardFacts.RedStartIndex,
                current_position = UserPositions[i],
                bounty = 0,
            });
        }
        pucks.AddRange(Enemies.Select(ToPuck));
        return pucks;
    }

    public static Puck ToPuck(EnemyOnBoard e) => new()
    {
        type = Puck.EnemyPuckType,
        id = e.Id,
        color = e.Color,
        starting_position = e.StartingPosition,
        current_position = e.Position,
        bounty = e.Bounty,
    };

    private static EnemyOnBoard ToEnemy(Puck p) =>
        new(p.id, p.color ?? BoardFacts.Blue, p.starting_position, p.current_position, p.bounty);
}
