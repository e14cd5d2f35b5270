using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Client.Tests.Board;

/// <summary>
/// Random games played through the board the player sees and replayed through the rules the server scores by:
/// the score, the knock-outs and the homes must agree, or the server would refuse honest players.
/// </summary>
public sealed class RulesAgreementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_random_game_scores_the_same_on_the_board_and_in_the_servers_rules(int seed)
    {
        var random = new Random(seed);
        var nextId = 5;
        Puck RandomEnemy() => GameRig.Enemy(BoardFacts.EnemyColors[random.Next(3)], RandomSquare(random), random.Next(1, 21), nextId++);
        var enemies = Enumerable.Range(0, 12).Select(_ => RandomEnemy()).ToArray();
        var batches = Enumerable.Range(1, 4).ToDictionary(n => n, _ => Enumerable.Range(0, random.Next(0, 6)).Select(_ => RandomEnemy()).ToList());
        var dice = Enumerable.Range(0, 300).Select(_ => random.Next(1, 7)).ToArray();
        var serverStart = BoardState.FromDeal(enemies.Select(Copy).ToList(), new AdditionalPucks
        {
            additional_puck_1 = batches[1].Select(Copy).ToList(),
            additional_puck_2 = batches[2].Select(Copy).ToList(),
            additional_puck_3 = batches[3].Select(Copy).ToList(),
            additional_puck_4 = batches[4].Select(Copy).ToList(),
        });

        var onBaseAtStart = enemies.Where(e => e.current_position == BoardFacts.OnBase).Select(e => e.id).ToHashSet();
        // Moves enough for every puck to come home, and an idle turn now and then so skips are played too.
        using var rig = new GameRig(enemies: enemies, dice: dice, moves: 90, turnTime: 2, maxSkips: 40, additional: batches).Started();
        while (rig.Data.Totalmoves > 0 && rig.Game.gameState != Kobrin.Client.Board.GameState.Ended)
        {
            if (random.Next(12) == 0)
                rig.SkipTurn();
            else
                rig.TapAndSettle();
            var sofar = BoardRules.Replay(serverStart, rig.Link.Selections.Select(s => s.dice_number));
            Assert.True(sofar.Score.Total == rig.Data.TotalScoreServer,
                $"after selection {rig.Link.Selections.Count}: the board scores {rig.Data.TotalScoreServer}, the server {sofar.Score.Total}");
        }
        rig.Host.RunSeconds(2);

        var played = rig.Link.Selections.Select(s => s.dice_number).ToList();
        var server = BoardRules.Replay(serverStart, played);
        Assert.Equal(server.Score.Total, rig.Data.TotalScoreServer);
        Assert.Equal(server.Score.Knockouts, rig.Enemies.Count(e => e.playerPuck!.current_position == BoardFacts.OnBase && !onBaseAtStart.Contains(e.playerPuck.id)));
        Assert.Equal(server.Score.Homes, rig.Game.homeGlowGameobject.Count(m => m.Active));
        Assert.Equal(server.Score.Distance, played.Sum());
        Assert.Contains(0, played);
        Assert.Equal(Kobrin.Client.Board.GameState.Ended, rig.Game.gameState);
    }

    // Bases, start squares, the squares just before them and shared squares come up often, so the cases that need care are played.
    private static int RandomSquare(Random random) => random.Next(10) switch
    {
        0 => BoardFacts.OnBase,
        1 => BoardFacts.StartSquareOf(BoardFacts.EnemyColors[random.Next(3)]),
        2 => BoardFacts.StartSquareOf(BoardFacts.EnemyColors[random.Next(3)]) - 1,
        _ => random.Next(0, BoardFacts.CommonTrackLength),
    };

    private static Puck Copy(Puck p) => new()
    {
        type = p.type, id = p.id, color = p.color, starting_position = p.starting_position, current_position = p.current_position, bounty = p.bounty,
    };
}
