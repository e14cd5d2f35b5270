/*
 * Checks the scoring of the rules module by playing 2000 generated games through both
 * BoardRules.Replay and a simple second implementation, then comparing total, knockouts and homes.
 * RandomEnemies supplies the opening pucks and the later batches, and ReferenceScore walks the
 * same dice over plain lists of bounties. The two must not share scoring code, or a common mistake
 * would go unnoticed.
 */
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

/// <summary>Random games scored by the rules module agree with a deliberately naive scorer written from the game's rules.</summary>
public class ReferenceScorerTests
{
    [Fact]
    public void Random_games_agree_with_the_reference_scorer()
    {
        // The fixed seed gives the same games on each run, so the game number in a failure message
        // can be reproduced. Adding or reordering calls on it changes the games that follow.
        var random = new Random(20261223);
        for (var game = 0; game < 2000; game++)
        {
            var enemies = RandomEnemies(random, 100, random.Next(0, 14));
            var batches = new AdditionalPucks
            {
                additional_puck_1 = RandomEnemies(random, 200, random.Next(0, 4)),
                additional_puck_2 = RandomEnemies(random, 300, random.Next(0, 4)),
                additional_puck_3 = RandomEnemies(random, 400, random.Next(0, 4)),
                additional_puck_4 = RandomEnemies(random, 500, random.Next(0, 4)),
            };
            // Between 1 and 89 dice of 0 to 6; zeros are included to cover moves that change
            // nothing.
            var values = Enumerable.Range(0, random.Next(1, 90)).Select(_ => random.Next(0, 7)).ToList();

            var rules = BoardRules.Replay(BoardState.FromDeal(enemies, batches), values).Score;
            var reference = ReferenceScore(enemies, batches, values);
            Assert.True(reference == (rules.Total, rules.Knockouts, rules.Homes),
                $"game {game}: reference {reference}, rules {rules}");
        }
    }

    /// <summary>
    /// Ids run upwards from firstId, so callers pass bases a hundred apart to keep the batches
    /// distinct. Positions include -1 and 51 to 59, which lie outside the squares where a puck can
    /// be knocked out.
    /// </summary>
    private static List<Puck> RandomEnemies(Random random, int firstId, int count) =>
        Enumerable.Range(firstId, count).Select(id =>
        {
            // Crowd a few squares (start squares among them) so stacks and safe squares occur often.
            var position = random.Next(6) switch
            {
                0 => -1,
                1 => new[] { 13, 26, 39 }[random.Next(3)],
                2 => random.Next(1, 6),
                3 => random.Next(51, 60),
                _ => random.Next(0, 51),
            };
            return new Puck { type = "enemyPuck", id = id, color = "blue", current_position = position, bounty = random.Next(1, 30) };
        }).ToList();

    /// <summary>Walks each puck square by square on a 57-square red path with a per-square list of bounties.</summary>
    private static (int Score, int Knockouts, int Homes) ReferenceScore(List<Puck> enemies, AdditionalPucks batches, List<int> values)
    {
        // Indexed by squares 0 to 50; Place leaves out pucks beyond either end, so they never
        // score.
        var squares = new List<int>[51];
        for (var i = 0; i < squares.Length; i++)
            squares[i] = [];
        void Place(IEnumerable<Puck> pucks)
        {
            foreach (var p in pucks)
            {
                if (p.current_position >= 0 && p.current_position <= 50)
                    squares[p.current_position].Add(p.bounty);
            }
        }
        Place(enemies);
        int score = 0, knockouts = 0, homes = 0, puck = 1, at = 0;
        foreach (var v in values)
        {
            // A zero neither scores nor knocks out again on the square where the puck stands. Once
            // the fourth puck is home, puck is 5 and the remaining dice are ignored.
            if (v == 0 || puck > 4)
                continue;
            score += v;
            for (var step = 0; step < v; step++)
                at++;
            // Overshooting still counts as home and the die scores in full: from 49 a 6 leads to
            // 55, worth 6 + 50, and the next puck starts at 0.
            if (at >= 51)
            {
                score += 50;
                homes++;
                // The fourth puck has no successor, so additional_puck_4 must not affect the
                // score.
                if (puck < 4)
                    Place(puck switch { 1 => batches.additional_puck_1!, 2 => batches.additional_puck_2!, _ => batches.additional_puck_3! });
                puck++;
                at = 0;
                continue;
            }
            var safe = at == 13 || at == 26 || at == 39;
            // Only a lone puck is taken; a stack of two or more stays and pays nothing. From 10, a
            // 4 onto a single puck with bounty 7 on square 14 adds 4 + 7 = 11.
            if (squares[at].Count == 1 && !safe)
            {
                score += squares[at][0];
                knockouts++;
                squares[at].Clear();
            }
        }
        return (score, knockouts, homes);
    }
}
