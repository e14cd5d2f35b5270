/*
 * Checks the game rules directly on an in-memory GameSession, with times passed in as milliseconds
 * and no server or socket involved. A change of state comes back as a new session, so each test
 * feeds the returned one into its next call, while a refused or repeated selection hands back the
 * same instance. NewGame builds the opening state and Dice a selection. The later tests cover how
 * many dice the clock allows, the set-up of a resumed game, and how BulkReplay sorts a resent
 * batch.
 */
using System.Collections.Immutable;
using Kobrin.Protocol.Game;
using Kobrin.Server.Games;
using Kobrin.Server.Games.Rules;

namespace Kobrin.Server.Tests.Games;

public class GameLogicTests
{
    private const long T0 = 1_000_000;
    /// <summary>
    /// Milliseconds past the deadline during which a selection still counts: a 60 s game takes them
    /// until about 63 s.
    /// </summary>
    private const int Grace = 3000;

    /// <summary>
    /// Without a train of its own the game holds 3, 5, 6, 1, 2. Selections count from 1, so index 1
    /// is the 3 and index 0 is left for a skip.
    /// </summary>
    internal static GameSession NewGame(int moves = 10, int skips = 3, int timerSeconds = 60, long bonusMs = 20_000, params int[] train)
    {
        // The 350 and the 6 are the scroll speed and the screen margin that the figures of the
        // train tests rest on.
        var rules = new GameRules(10, timerSeconds, moves, skips, bonusMs, 350, 6, ImmutableArray<int>.Empty);
        // With no enemies on the board the score is just the distance moved, so a 3 scores 3.
        var board = BoardState.FromDeal([], null);
        return new GameSession("s1", 7, 3, 2, rules, board, board, [.. (train.Length > 0 ? train : [3, 5, 6, 1, 2])], [],
            T0, null, 0, null, GameStatus.Running, null, null, null, false);
    }

    /// <summary>
    /// The sync time defaults to 1, so two skips in one game need different times or the second
    /// counts as a repeat.
    /// </summary>
    private static DiceData Dice(int index, int value, long sync = 1) => new() { id = 1, index = index, dice_number = value, sync_time = sync };

    /// <summary>
    /// The train has five dice, so index 9 is past its end; index 1 holds a 3, so a 4 is wrong
    /// there.
    /// </summary>
    [Theory]
    [InlineData(9, 3, "never dealt")]     // past the train
    [InlineData(-1, 3, "never dealt")]
    [InlineData(1, 4, "not the dealt value")]
    [InlineData(0, 2, "value 0")]          // a skip must carry 0
    public void Selections_that_cannot_be_right_are_refused_and_change_nothing(int index, int value, string why)
    {
        var game = NewGame();
        var verdict = GameLogic.Select(game, Dice(index, value), 1, T0 + 10, Grace);
        Assert.Equal(GameErrors.InvalidSelection, verdict.Error?.code);
        Assert.Contains(why, verdict.Error!.message);
        Assert.Same(game, verdict.Session);
    }

    [Fact]
    public void A_used_index_is_refused_unless_it_is_the_same_selection_sent_again()
    {
        var game = GameLogic.Select(NewGame(), Dice(1, 3, sync: 5), 1, T0, Grace).Session;
        // The same index, value and sync time is a resend after a lost reply: no error, and no
        // second move or score. With another sync time, as in the last line, it is a second use of
        // the die.
        var again = GameLogic.Select(game, Dice(1, 3, sync: 5), 1, T0 + 1, Grace);
        Assert.False(again.IsNew);
        Assert.Null(again.Error);
        Assert.Same(game, again.Session);
        Assert.Equal(3, game.Score);
        Assert.Equal(9, game.MovesLeft);
        Assert.Equal(GameErrors.InvalidSelection, GameLogic.Select(game, Dice(1, 3, sync: 6), 2, T0 + 2, Grace).Error?.code);
    }

    [Fact]
    public void Skips_cost_a_move_count_as_skips_and_are_told_apart_by_their_time()
    {
        // Skips all carry index 0 and value 0, so the sync time is what separates a new skip from
        // a resend.
        var game = NewGame(skips: 3);
        game = GameLogic.Select(game, Dice(0, 0, sync: 100), 1, T0, Grace).Session;
        var repeat = GameLogic.Select(game, Dice(0, 0, sync: 100), 1, T0, Grace);
        Assert.False(repeat.IsNew);
        game = GameLogic.Select(game, Dice(0, 0, sync: 200), 2, T0, Grace).Session;
        Assert.Equal(2, game.Skips);
        Assert.Equal(8, game.MovesLeft);
        Assert.Equal(GameStatus.Running, game.Status);
        // The third of three allowed skips ends the game, although seven moves are left.
        game = GameLogic.Select(game, Dice(0, 0, sync: 300), 3, T0, Grace).Session;
        Assert.Equal(GameStatus.Ended, game.Status);
        Assert.Equal(GameEndReasons.SkipsUsed, game.EndReason);
    }

    [Theory]
    [InlineData(2, 0, 0, "ended")]      // the last move ended the game
    [InlineData(10, 0, 64_000, "time")] // past the clock and its grace
    public void After_the_budget_or_the_clock_runs_out_selections_get_the_game_over_code(int moves, int used, long at, string why)
    {
        var game = NewGame(moves: moves);
        // Runs for the first row only: it plays both moves, so index 3 then meets an ended game.
        // The second row plays nothing and selects at 64 s, past the 60 s clock and 3 s grace.
        for (var i = 1; i <= moves && at == 0; i++)
            game = GameLogic.Select(game, Dice(i, game.Train[i - 1]), i, T0, Grace).Session;
        var verdict = GameLogic.Select(game, Dice(3 + used, game.Train[2 + used]), 9, T0 + at, Grace);
        Assert.Equal(GameErrors.GameOver, verdict.Error?.code);
        Assert.Contains(why, verdict.Error!.message, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(game.Selections.Count, verdict.Session.Selections.Count);
    }

    [Fact]
    public void Time_away_is_charged_to_the_bonus_and_holds_the_clock_until_the_bonus_is_used_up()
    {
        // Away from 10 s to 15 s charges 5 s to the bonus and moves the deadline by as much, from
        // 60 s to 65 s.
        var game = GameLogic.GoAway(NewGame(timerSeconds: 60, bonusMs: 20_000), T0 + 10_000);
        game = GameLogic.Return(game, T0 + 15_000);
        Assert.Equal(5_000, game.BonusUsedMs);
        Assert.Equal(T0 + 65_000, game.DeadlineMs);

        // This absence lasts 40 s with 15 s of bonus left, so the deadline moves by 15 s to 80 s
        // and the other 25 s run off the clock.
        game = GameLogic.Return(GameLogic.GoAway(game, T0 + 20_000), T0 + 60_000);
        Assert.Equal(20_000, game.BonusUsedMs);            // only the 15 s left were charged
        Assert.Equal(T0 + 80_000, game.DeadlineMs);

        // Away with bonus left: the game outlives its plain deadline, then runs out.
        var away = GameLogic.GoAway(NewGame(timerSeconds: 60, bonusMs: 20_000), T0 + 50_000);
        // The bonus covers 50 s to 70 s, and the 10 s left on the clock then run to 80 s. At 70 s
        // the game is alive; at 90 s it is past the deadline and the grace.
        Assert.Equal(GameStatus.Running, GameLogic.ExpireIfDue(away, T0 + 70_000, Grace).Status);
        var expired = GameLogic.ExpireIfDue(away, T0 + 90_000, Grace);
        Assert.Equal(GameStatus.Ended, expired.Status);
        Assert.Equal(20_000, expired.BonusUsedMs);
        Assert.Equal(GameEndReasons.ClockOut, expired.EndReason);
    }

    // 350 units a second over dice 150 apart: 7 dice every 3 s. 12 come with the set-up, a screen of 6 is the margin.
    [Theory]
    [InlineData(0, 0, 18)]
    [InlineData(3, 0, 25)]
    [InlineData(30, 0, 88)]       // a player idle for half a minute still has dice in view
    [InlineData(30, 6_000, 74)]   // time away stopped the strip: it is not dealt
    [InlineData(60, 0, 158)]      // the whole game clock
    [InlineData(500, 0, 158)]     // and not one die past it
    public void The_train_is_dealt_as_far_as_the_strip_can_have_scrolled(int idleSeconds, long awayMs, int allowed)
    {
        // For 30 s the strip scrolls 30 * 350 / 150 = 70 dice, and with 12 and 6 that makes 88.
        // With 6 s away 24 s count, giving 56 + 18 = 74. The clock stops the count at 60 s: 140 +
        // 18 = 158.
        var game = NewGame(timerSeconds: 60) with { StartedAtMs = T0, BonusUsedMs = awayMs };
        Assert.Equal(allowed, GameLogic.Allowed(game, T0 + idleSeconds * 1000L, 12, 150));
        // One request brings at most 8 dice, and those already in the train count against the
        // allowance: 18 less 5 leaves 13, cut to 8.
        Assert.Equal(Math.Min(8, allowed - game.Train.Count), GameLogic.RefillCount(game, T0 + idleSeconds * 1000L, 12, 150, 8));
    }

    [Fact]
    public void Asking_again_at_once_gains_nothing_and_an_ended_game_deals_nothing()
    {
        var game = NewGame(timerSeconds: 60) with { StartedAtMs = T0 };
        var at = T0 + 9_000;
        // After 9 s the allowance is 21 + 18 = 39. From 5 dice, four requests of 8 reach 37, the
        // fifth adds 2 and the rest add nothing.
        for (var i = 0; i < 10; i++)
            game = GameLogic.Refill(game, [.. Enumerable.Repeat(4, GameLogic.RefillCount(game, at, 12, 150, 8))]);
        Assert.Equal(39, game.Train.Count);
        Assert.Equal(0, GameLogic.RefillCount(game, at, 12, 150, 8));
        // Part dice are rounded down: 9.4 s still gives 21 scrolled dice, while 10 s gives 23 and
        // so frees two more.
        Assert.Equal(0, GameLogic.RefillCount(game, at + 400, 12, 150, 8));
        Assert.Equal(2, GameLogic.RefillCount(game, at + 1_000, 12, 150, 8));
        Assert.Equal(0, GameLogic.RefillCount(GameLogic.End(game, GameEndReasons.Submitted, at), at + 30_000, 12, 150, 8));
    }

    [Fact]
    public void Set_up_of_a_resumed_game_carries_what_is_left()
    {
        var game = GameLogic.Select(NewGame(), Dice(2, 5), 1, T0, Grace).Session;
        game = GameLogic.Select(game, Dice(0, 0, 9), 2, T0, Grace).Session;
        var setUp = GameLogic.SetUp(game, T0 + 20_500);
        Assert.Equal(8, setUp.total_moves);
        Assert.Equal(10, setUp.initial_moves_size);
        Assert.Equal(1, setUp.current_skipped_count);
        Assert.Equal(5, setUp.score);
        // 39.5 s are left, and the set-up rounds them up to whole seconds.
        Assert.Equal(40, setUp.game_timer);
        // Die 2 was played and is missing; the skip took none.
        Assert.Equal([1, 3, 4, 5], setUp.dice_dep!.Select(d => d.index));
        Assert.Equal(5, setUp.pucks![0].current_position);
        Assert.Equal("s1", setUp.session_id);
    }

    [Fact]
    public void A_replay_sent_twice_is_processed_the_second_time_and_corrupt_entries_are_named()
    {
        var game = NewGame();
        List<DiceData> bulk = [Dice(1, 3, 1), Dice(0, 0, 2), Dice(2, 5, 3)];
        var first = BulkReplay.Classify(game, bulk, T0, Grace);
        // Entries seen for the first time are applied, yet reported as unprocessed with status
        // valid; processed means they were already recorded.
        Assert.Equal(3, first.Accepted.Count);
        Assert.All(first.Response.data!.unprocessed!.data!, d => Assert.Equal("valid", d.status));
        Assert.Null(first.Response.error);

        var second = BulkReplay.Classify(first.Session, bulk, T0 + 5, Grace);
        Assert.Empty(second.Accepted);
        Assert.Equal(3, second.Response.data!.processed!.data!.Count);
        Assert.Same(first.Session, second.Session);

        // Index 3 does hold a 6 but index 4 holds a 1, so one entry is corrupted and the other is
        // still accepted.
        var bad = BulkReplay.Classify(first.Session, [Dice(3, 6, 4), Dice(4, 6, 5)], T0 + 6, Grace);
        Assert.Equal([4], bad.Response.data!.corrupted!.data!.Select(d => d.index));
        Assert.Equal([3], bad.Accepted.Select(a => a.Index));
    }

    [Fact]
    public void A_replay_after_the_end_marks_new_entries_expired_under_the_no_game_code()
    {
        // The die and its value are right, so the ended game alone makes the entry expired.
        var game = GameLogic.End(NewGame(), GameEndReasons.Submitted, T0);
        var outcome = BulkReplay.Classify(game, [Dice(1, 3)], T0, Grace);
        Assert.Empty(outcome.Accepted);
        Assert.Equal(GameErrors.NoGame, outcome.Response.error?.code);
        Assert.Equal(BulkReplay.ExpiredStatus, outcome.Response.data!.unprocessed!.data![0].status);
    }
}
