using Kobrin.Protocol.Game;

namespace Kobrin.Client.Session;

/// <summary>
/// The game being played as its set-up dealt it: its rule values, budgets, pucks and dice train, and the counters
/// play changes. A new set-up replaces it whole.
/// </summary>
public sealed class RunningGame
{
    /// <summary>Game session id from the server; sent in game requests and the score query.</summary>
    public string session_id = "";
    public int blueScoreValue = 5;
    public int greenScoreValue = 5;
    public int yellowScoreValue = 5;
    public int homeScoreValue = 50;
    public int perStepScore = 1;
    public float gameTime = 1;
    public float turnTime = 5;
    public int totalpiecespawned = 12;
    public int AdditionalpuckSpawned = 6;
    public float DiceTrainSpeed = 350;
    /// <summary>Moves left.</summary>
    public int Totalmoves = 60;
    public int initial_moves_size;
    public int turnSkipCount;
    public int maxSkipCount;
    /// <summary>The score shown, which catches up as animations land.</summary>
    public int TotalScore;
    /// <summary>The score as the server counts it; submitted at the end.</summary>
    public int TotalScoreServer;
    /// <summary>Bonus time left for reconnection.</summary>
    public long RemainingNetworkTime = 60;
    /// <summary>Additional enemy pucks by the number of the puck whose coming home brings them.</summary>
    public Dictionary<int, List<Puck>>? listOfAdditionalPucks;
    public List<Puck>? staticPucks;
    public List<Puck>? userPucks;
    public List<int>? diceValues;
    /// <summary>The dice train.</summary>
    public List<DiceNumber>? diceTrainIndex;
    /// <summary>The board game is over.</summary>
    public bool isGameEnded;
    /// <summary>A selection came too late for the server: the result says so.</summary>
    public bool isDiceGameExits;
    /// <summary>What the player checks the deal by once the seed is revealed; null for a game this client was not dealt.</summary>
    public FairDealCheck? fairDeal;

    /// <summary>The running game a set-up deals; nothing of the previous game (its ending above all) carries over.</summary>
    public static RunningGame Of(GameFinalData game)
    {
        var pucks = (game.pucks ?? []).Where(p => p is not null).ToList();
        var additional = new Dictionary<int, List<Puck>>();
        for (var n = 1; n <= 4; n++)
            additional[n] = game.additional_pucks?.ForPuck(n) ?? [];
        return new RunningGame
        {
            session_id = game.session_id ?? "",
            blueScoreValue = 5,
            greenScoreValue = 5,
            yellowScoreValue = 10,
            homeScoreValue = 50,
            perStepScore = 1,
            AdditionalpuckSpawned = 5,
            turnTime = game.turn_timer,
            gameTime = game.game_timer,
            Totalmoves = game.total_moves,
            DiceTrainSpeed = (float)game.dice_Speed,
            diceValues = game.dice_train ?? [],
            diceTrainIndex = [.. (game.dice_dep ?? []).Where(d => d is not null)],
            TotalScore = game.score,
            TotalScoreServer = game.score,
            maxSkipCount = game.max_skipped_allowed,
            turnSkipCount = game.current_skipped_count,
            RemainingNetworkTime = game.total_bonus_time - game.bonus_time_used,
            initial_moves_size = game.initial_moves_size,
            totalpiecespawned = pucks.Count,
            userPucks = pucks.Where(p => p.type == Puck.UserPuckType).ToList(),
            staticPucks = pucks.Where(p => p.type != Puck.UserPuckType).ToList(),
            listOfAdditionalPucks = additional,
            fairDeal = FairDealCheck.Of(game),
        };
    }
}
