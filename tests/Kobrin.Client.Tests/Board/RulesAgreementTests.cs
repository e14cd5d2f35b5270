using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Client.Tests.Board;

/// <summary>
/// Random games played through the board the player sees and replayed through the rules the server scores by:
/// the score, the knock-outs and the homes must agree, or the server would refuse honest players.
/// </summary>
[Collection(BoardCollection.Name)]
public sealed class RulesAgreementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void A_random_game_scores_the_same_on_the_board_and_in_the_servers_rules(int seed)
    {
        var random = new Random(seed);
        var nextId = 5;
        Puck RandomEnemy() => GameRig.Enemy(BoardFacts.EnemyColors[random.Next(3)], RandomSquare(random), random.Next(1, 21), nextId++);
        var enemies = Enumerable.Range(0, 12).Select(_ => RandomEnemy()).ToArray();
        var batches = Enumerable.Range(1, 4).ToDictionary(n => n, _ => Enumerable.Range(0, random.Next(0, 6)).Select(_ => RandomEnemy()).ToList());
        var dice = Enumerable.Range(0, 200).Select(_ => random.Next(1, 7)).ToArray();
        var serverStart = BoardState.FromDeal(enemies.Select(Copy).ToList(), new AdditionalPucks
        {
            additional_puck_1 = batches[1].Select(Copy).ToList(),
            additional_puck_2 = batches[2].Select(Copy).ToList(),
            additional_puck_3 = batches[3].Select(Copy).ToList(),
            additional_puck_4 = batches[4].Select(Copy).ToList(),
        });

        using var rig = new GameRig(enemies: enemies, dice: dice, moves: 45, additional: batches).Started();
        var knockOuts = 0;
        while (rig.Data.Totalmoves > 0 && rig.Game.gameState != Kobrin.Client.Board.GameState.Ended)
        {
            rig.TapAndSettle();
            if (rig.Data.isKnockOut) knockOuts++;
        }
        rig.Host.RunSeconds(2);

        var played = rig.Link.Selections.Select(s => s.dice_number).ToList();
        var server = BoardRules.Replay(serverStart, played);
        Assert.Equal(server.Score.Total, rig.Data.TotalScoreServer);
        Assert.Equal(server.Score.Knockouts, knockOuts);
        Assert.Equal(server.Score.Homes, rig.Game.homeGlowGameobject.Count(m => m.Active));
        Assert.Equal(server.Score.Distance, played.Sum());
    }

    // Start squares and shared squares come up often, so the cases that need care are played.
    private static int RandomSquare(Random random) => random.Next(10) switch
    {
        0 => -1,
        1 => BoardFacts.StartSquareOf(BoardFacts.EnemyColors[random.Next(3)]),
        _ => random.Next(0, BoardFacts.CommonTrackLength),
    };

    private static Puck Copy(Puck p) => new()
    {
        type = p.type, id = p.id, color = p.color, starting_position = p.starting_position, current_position = p.current_position, bounty = p.bounty,
    };
}
