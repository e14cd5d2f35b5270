using Kobrin.Protocol.Board;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Games;

/// <summary>
/// The game's handler: pure functions of (game, message, now) that return the next game and what to answer.
/// Storage, sockets and the random source stay outside, so every decision here can be replayed and tested.
/// </summary>
public static class GameLogic
{
    /// <summary>Why the game takes no more selections, or null while it does.</summary>
    public static ErrorData? Closed(GameSession game, long nowMs, int graceMs)
    {
        if (game.Status == GameStatus.Ended)
            return GameErrors.Of(GameErrors.GameOver, "This game has ended");
        if (game.MovesLeft <= 0)
            return GameErrors.Of(GameErrors.GameOver, "No moves left");
        if (game.Skips >= game.Rules.MaxSkips)
            return GameErrors.Of(GameErrors.GameOver, "No skips left");
        if (game.Board.AllHome)
            return GameErrors.Of(GameErrors.GameOver, "Every puck is home");
        if (nowMs > game.DeadlineMs + graceMs)
            return GameErrors.Of(GameErrors.GameOver, "Game time is over");
        return null;
    }

    public static SelectionVerdict Select(GameSession game, DiceData dice, int turnNumber, long nowMs, int graceMs)
    {
        foreach (var repeat in game.Selections.AsSpan())
        {
            if (repeat.Matches(dice.index, dice.dice_number, dice.sync_time))
                return new(game, repeat, false, null);
        }
        var wrong = Malformed(game, dice);
        if (wrong is not null)
            return new(game, null, false, wrong);
        var closed = Closed(game, nowMs, graceMs);
        if (closed is not null)
            return new(game, null, false, closed);

        var selection = new AcceptedSelection(
            game.Selections.Count + 1, dice.index, dice.dice_number, dice.id, dice.sync_time, turnNumber, nowMs);
        return new(Apply(game, selection), selection, true, null);
    }

    /// <summary>A selection that can never be right in this game: an index never dealt or used, a value that differs.</summary>
    public static ErrorData? Malformed(GameSession game, DiceData dice)
    {
        if (dice.index == 0)
            return dice.dice_number == 0 ? null : GameErrors.Of(GameErrors.InvalidSelection, "A skip carries the value 0");
        if (dice.index < 0 || dice.index > game.Train.Count)
            return GameErrors.Of(GameErrors.InvalidSelection, "This dice was never dealt");
        if (game.IsUsed(dice.index))
            return GameErrors.Of(GameErrors.InvalidSelection, "This dice was already used");
        if (game.Train[dice.index - 1] != dice.dice_number)
            return GameErrors.Of(GameErrors.InvalidSelection, "This is not the dealt value");
        return null;
    }

    /// <summary>Adds an accepted selection (also used to rebuild a stored game) and ends the game when it used up the last budget.</summary>
    public static GameSession Apply(GameSession game, AcceptedSelection selection)
    {
        var board = selection.IsSkip ? game.Board : BoardRules.Move(game.Board, selection.Value).State;
        var next = game with { Board = board, Selections = game.Selections.Add(selection) };
        var reason = next.Board.AllHome ? GameEndReasons.AllHome
            : next.MovesLeft <= 0 ? GameEndReasons.MovesUsed
            : next.Skips >= next.Rules.MaxSkips ? GameEndReasons.SkipsUsed
            : null;
        return reason is null ? next : End(next, reason, selection.ReceivedAtMs);
    }

    public static GameSession End(GameSession game, string reason, long nowMs) =>
        game.Status == GameStatus.Ended ? game : game with
        {
            Status = GameStatus.Ended,
            EndReason = reason,
            EndedAtMs = Math.Min(nowMs, game.DeadlineMs),
        };

    /// <summary>
    /// Ends a running game whose clock has run out (the grace included). While the player is away the clock
    /// stands still until the bonus time is used up, so such a game runs out only after its bonus time too.
    /// </summary>
    public static GameSession ExpireIfDue(GameSession game, long nowMs, int graceMs)
    {
        if (game.Status != GameStatus.Running)
            return game;
        var bonusLeft = Math.Max(0, game.Rules.TotalBonusTimeMs - game.BonusUsedMs);
        var away = game.AwaySinceMs is { } since ? Math.Min(bonusLeft, Math.Max(0, nowMs - since)) : 0;
        if (nowMs <= game.DeadlineMs + away + graceMs)
            return game;
        var charged = game with { BonusUsedMs = game.BonusUsedMs + away, AwaySinceMs = null };
        return End(charged, GameEndReasons.ClockOut, nowMs);
    }

    /// <summary>
    /// Charges the time since the player went away to the bonus time, as far as it reaches. The clock stands
    /// still for the charged part; what the bonus cannot cover runs on the game clock.
    /// </summary>
    public static GameSession Return(GameSession game, long nowMs)
    {
        if (game.AwaySinceMs is not { } since || game.Status == GameStatus.Ended)
            return game.AwaySinceMs is null ? game : game with { AwaySinceMs = null };
        var away = Math.Max(0, nowMs - since);
        var charged = Math.Min(away, Math.Max(0, game.Rules.TotalBonusTimeMs - game.BonusUsedMs));
        return game with { AwaySinceMs = null, BonusUsedMs = game.BonusUsedMs + charged };
    }

    /// <summary>
    /// The player is away from the newest close on: a server instance that noticed the close of an older socket
    /// only late marked the game away while the player went on playing it through another instance.
    /// </summary>
    public static GameSession GoAway(GameSession game, long nowMs) =>
        game.Status == GameStatus.Running ? game with { AwaySinceMs = nowMs } : game;

    public static GameSession Refill(GameSession game, IReadOnlyList<int> values) =>
        game with { Train = game.Train.AddRange(values) };

    /// <summary>
    /// How many values a refill deals. The strip scrolls on time, whether or not the player taps, and a die that
    /// leaves it untapped is used up on the client, so play does not tell how many dice a client needs: time does.
    /// The train is a conveyor. By now the client can have shown its first deal plus one die for every item width
    /// the strip has moved since play began (the game clock since "letsPlay", less the time away that stopped the
    /// strip, times "dice_Speed"); the server deals up to there and one screen of dice beyond, for a "letsPlay" or
    /// a refill that was slow on the way, a refill's worth at a time, and never further.
    /// A request beyond it gets only what is left to allow, possibly nothing, and never an error: the client ends
    /// the game on an error and anyway asks again as its items recycle. So a player who hesitates never faces an
    /// empty strip, and a client that asks in a loop sees no further ahead than one that asks on time.
    /// </summary>
    public static int RefillCount(GameSession game, long nowMs, int firstDeal, double itemWidth, int refillSize) =>
        game.Status == GameStatus.Ended ? 0 : Math.Clamp(Allowed(game, nowMs, firstDeal, itemWidth) - game.Train.Count, 0, refillSize);

    /// <summary>The values the conveyor allows dealt by a moment: the first deal, what has scrolled in since, and a screen more.</summary>
    public static int Allowed(GameSession game, long nowMs, int firstDeal, double itemWidth)
    {
        // A client whose "letsPlay" was lost still scrolls; its game clock has run from the set-up.
        var start = game.StartedAtMs ?? game.CreatedAtMs;
        var playedMs = Math.Max(0, Math.Min(nowMs, game.DeadlineMs) - start - game.BonusUsedMs);
        return firstDeal + game.Rules.MaxDiceOnScreen + (int)Math.Floor(playedMs / 1000.0 * game.Rules.DiceSpeed / itemWidth);
    }

    public static List<DiceNumber> Unused(GameSession game)
    {
        var list = new List<DiceNumber>();
        for (var i = 0; i < game.Train.Count; i++)
        {
            if (!game.IsUsed(i + 1))
                list.Add(new DiceNumber { number = game.Train[i], index = i + 1 });
        }
        return list;
    }

    /// <summary>The set-up as it stands; only an ended game's reveals the seed.</summary>
    public static GameFinalData SetUp(GameSession game, long nowMs)
    {
        var finished = new Dictionary<string, int>();
        for (var i = 0; i < game.Board.UserPositions.Length; i++)
            finished[(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)] = game.Board.UserPositions[i] < 0 ? 1 : 0;
        var rules = game.Rules;
        return new GameFinalData
        {
            tournament_id = game.TournamentId,
            pucks = game.Board.ToPucks(),
            board_length = BoardFacts.CommonTrackLength,
            turn_timer = rules.TurnTimerSeconds,
            game_timer = game.SecondsLeft(nowMs),
            total_moves = game.MovesLeft,
            dice_Speed = rules.DiceSpeed,
            max_dice_on_screen = rules.MaxDiceOnScreen,
            dice_train = [.. game.Train],
            dice_dep = Unused(game),
            score = game.Score,
            finished_player = finished,
            session_id = game.SessionId,
            max_skipped_allowed = rules.MaxSkips,
            current_skipped_count = game.Skips,
            total_bonus_time = rules.TotalBonusTimeMs,
            bonus_time_used = game.BonusUsedMs,
            initial_moves_size = rules.TotalMoves,
            additional_pucks = Batches(game.Start),
            fair_commit = game.Seed?.Commit,
            client_seed = game.Seed?.ClientSeed,
            dice_list = [.. rules.DiceList],
            fair_seed = RevealedSeed(game),
        };
    }

    public static GameEndResponseData Result(GameSession game, int gamesLeft, string rank)
    {
        var score = game.Board.Score;
        return new GameEndResponseData
        {
            game_left = gamesLeft,
            moves_left = Math.Max(0, game.MovesLeft),
            time_left = game.SecondsLeft(game.EndedAtMs ?? game.DeadlineMs),
            score = score.Total,
            rank = rank,
            pucks_knockedout = Text(score.Knockouts),
            knockout_score = Text(score.KnockoutScore),
            pucks_reached_home = Text(score.Homes),
            home_score = Text(score.HomeScore),
            distance = Text(score.Distance),
            fair_seed = RevealedSeed(game),
        };
    }

    /// <summary>The seed in hex once the game has ended: before that, anyone who knew it could tell the dice to come.</summary>
    public static string? RevealedSeed(GameSession game) => game.Status == GameStatus.Ended ? game.Seed?.SeedHex : null;

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static AdditionalPucks Batches(BoardState start)
    {
        List<Puck> Batch(int n) => [.. start.AdditionalBatches[n - 1].Select(BoardState.ToPuck)];
        return new AdditionalPucks
        {
            additional_puck_1 = Batch(1),
            additional_puck_2 = Batch(2),
            additional_puck_3 = Batch(3),
            additional_puck_4 = Batch(4),
        };
    }
}
