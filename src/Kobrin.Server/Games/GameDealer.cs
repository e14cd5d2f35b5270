using System.Collections.Immutable;
using System.Security.Cryptography;
using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;
using Microsoft.Extensions.Options;

namespace Kobrin.Server.Games;

/// <summary>Deals games from a cryptographic random source: dice values, enemy positions and bounties.</summary>
public sealed class GameDealer(IOptions<GameSettings> options)
{
    private readonly GameSettings _settings = options.Value;

    private static readonly IReadOnlyDictionary<string, int> BaseBounty = new Dictionary<string, int>
    {
        [BoardFacts.Blue] = 5,
        [BoardFacts.Green] = 5,
        [BoardFacts.Yellow] = 10,
    };

    public static string NewSessionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public List<int> Dice(GameRules rules, int count)
    {
        var faces = rules.DiceFaces.IsDefaultOrEmpty ? [1, 2, 3, 4, 5, 6] : rules.DiceFaces;
        var values = new List<int>(count);
        for (var i = 0; i < count; i++)
            values.Add(faces[RandomNumberGenerator.GetInt32(faces.Length)]);
        return values;
    }

    /// <summary>
    /// The board at the start: per colour some enemies on distinct track squares (never red's start) and some
    /// on their base, then a batch for each of the player's pucks, placed when that puck comes home.
    /// </summary>
    public BoardState Board()
    {
        var nextId = BoardFacts.PucksPerPlayer + 1;
        var taken = new HashSet<int>();
        var enemies = new List<Puck>();
        foreach (var color in BoardFacts.EnemyColors)
        {
            for (var i = 0; i < _settings.EnemiesOnTrackPerColour; i++)
                enemies.Add(Enemy(nextId++, color, FreeSquare(taken)));
            for (var i = 0; i < _settings.EnemiesOnBasePerColour; i++)
                enemies.Add(Enemy(nextId++, color, BoardFacts.OnBase));
        }
        var batches = new List<Puck>[BoardFacts.PucksPerPlayer];
        for (var n = 0; n < batches.Length; n++)
        {
            batches[n] = [];
            for (var i = 0; i < _settings.AdditionalEnemiesPerPuck; i++)
                batches[n].Add(Enemy(nextId++, RandomColor(), FreeSquare(taken)));
        }
        return BoardState.FromDeal(enemies, new AdditionalPucks
        {
            additional_puck_1 = batches[0],
            additional_puck_2 = batches[1],
            additional_puck_3 = batches[2],
            additional_puck_4 = batches[3],
        });
    }

    private static string RandomColor() => BoardFacts.EnemyColors[RandomNumberGenerator.GetInt32(BoardFacts.EnemyColors.Count)];

    private static int FreeSquare(HashSet<int> taken)
    {
        // Distinct squares while they last, so most enemies stand alone and can be knocked out.
        for (var attempt = 0; attempt < 64; attempt++)
        {
            var square = RandomNumberGenerator.GetInt32(1, BoardFacts.CommonTrackLength);
            if (taken.Add(square))
                return square;
        }
        return RandomNumberGenerator.GetInt32(1, BoardFacts.CommonTrackLength);
    }

    private static Puck Enemy(int id, string color, int position) => new()
    {
        type = Puck.EnemyPuckType,
        id = id,
        color = color,
        starting_position = position,
        current_position = position,
        bounty = BaseBounty[color] * RandomNumberGenerator.GetInt32(1, 4),
    };

    /// <summary>A template's rules where it names them, the settings elsewhere.</summary>
    public GameRules Rules(TemplateGameRules? template) => new(
        _settings.TurnTimerSeconds,
        template?.GameTimerSeconds is > 0 and var t ? t : _settings.GameTimerSeconds,
        template?.TotalMoves is > 0 and var m ? m : _settings.TotalMoves,
        _settings.MaxSkips,
        (template?.BonusTimeSeconds is >= 0 and var b ? b : _settings.BonusTimeSeconds) * 1000L,
        _settings.DiceSpeed,
        _settings.MaxDiceOnScreen,
        template?.DiceFaces is { Count: > 0 } faces && faces.All(f => f is >= 1 and <= 6) ? [.. faces] : ImmutableArray<int>.Empty);
}
