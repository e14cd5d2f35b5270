using System.Security.Cryptography;
using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games;

/// <summary>
/// Deals games from each game's seed by the rules of <see cref="FairDeal"/>: dice by train index, enemies by puck id.
/// </summary>
public sealed class GameDealer(IOptions<GameSettings> options)
{
    private readonly GameSettings _settings = options.Value;

    private static readonly IReadOnlyDictionary<string, int> BaseBounty = new Dictionary<string, int>
    {
        [BoardFacts.Blue] = 5,
        [BoardFacts.Green] = 5,
        [BoardFacts.Yellow] = 10,
    };

    private static readonly int[] AllSquares = [.. Enumerable.Range(1, BoardFacts.LastTrackIndex)];

    public static string NewSessionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>The next values of the game's train, from the index after its last.</summary>
    public List<int> Dice(GameSession game, int count)
    {
        var faces = game.Rules.DiceList;
        var values = new List<int>(count);
        var seed = game.Seed?.Seed;
        for (var i = 0; i < count; i++)
        {
            values.Add(seed is null
                ? faces[RandomNumberGenerator.GetInt32(faces.Count)]
                : FairDeal.Die(seed, game.Seed!.ClientSeed, faces, game.Train.Count + 1 + i));
        }
        return values;
    }

    /// <summary>
    /// The board at the start: per colour some enemies on distinct track squares (never red's start) and some
    /// on their base, then a batch for each of the player's pucks, placed when that puck comes home. Ids count
    /// up in that order from the one after the player's pucks; every draw is keyed by the puck's id.
    /// </summary>
    public BoardState Board(DealSeed deal)
    {
        var seed = deal.Seed;
        int Pick(string stream, int id, int count) => FairDeal.Pick(seed, deal.ClientSeed, stream, id, count);

        var nextId = BoardFacts.PucksPerPlayer + 1;
        // Squares 1–50 still free, in ascending order, so most enemies stand alone and can be knocked out.
        var free = new List<int>(AllSquares);
        int Square(int id)
        {
            var squares = free.Count > 0 ? free : [.. AllSquares];
            var square = squares[Pick(FairDeal.EnemyStream, id, squares.Count)];
            free.Remove(square);
            return square;
        }
        Puck Enemy(int id, string color, int position) => new()
        {
            type = Puck.EnemyPuckType,
            id = id,
            color = color,
            starting_position = position,
            current_position = position,
            bounty = BaseBounty[color] * (1 + Pick(FairDeal.BountyStream, id, 3)),
        };

        var enemies = new List<Puck>();
        foreach (var color in BoardFacts.EnemyColors)
        {
            for (var i = 0; i < _settings.EnemiesOnTrackPerColour; i++, nextId++)
                enemies.Add(Enemy(nextId, color, Square(nextId)));
            for (var i = 0; i < _settings.EnemiesOnBasePerColour; i++, nextId++)
                enemies.Add(Enemy(nextId, color, BoardFacts.OnBase));
        }
        var batches = new List<Puck>[BoardFacts.PucksPerPlayer];
        for (var n = 0; n < batches.Length; n++)
        {
            batches[n] = [];
            for (var i = 0; i < _settings.AdditionalEnemiesPerPuck; i++, nextId++)
            {
                var color = BoardFacts.EnemyColors[Pick(FairDeal.ExtraStream, nextId, BoardFacts.EnemyColors.Count)];
                batches[n].Add(Enemy(nextId, color, Square(nextId)));
            }
        }
        return BoardState.FromDeal(enemies, new AdditionalPucks
        {
            additional_puck_1 = batches[0],
            additional_puck_2 = batches[1],
            additional_puck_3 = batches[2],
            additional_puck_4 = batches[3],
        });
    }

    /// <summary>A template's rules where it names them, the settings elsewhere.</summary>
    public GameRules Rules(TemplateGameRules? template) => new(
        _settings.TurnTimerSeconds,
        template?.GameTimerSeconds is > 0 and var t ? t : _settings.GameTimerSeconds,
        template?.TotalMoves is > 0 and var m ? m : _settings.TotalMoves,
        _settings.MaxSkips,
        (template?.BonusTimeSeconds is >= 0 and var b ? b : _settings.BonusTimeSeconds) * 1000L,
        _settings.DiceSpeed,
        _settings.MaxDiceOnScreen,
        [.. FairDeal.DiceList(template?.DiceFaces)]);
}
