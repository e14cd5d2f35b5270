/*
 * Plays a small recorded game through ReplayPlayer and checks playing, pausing, speeds, seeking
 * and the end, then how VideoScrollScript turns a place on the bar into a step. SetUp supplies the
 * deal and Steps the selections, both sized from Indexes so that they agree. Start puts player and
 * bar into one scene and prepares the record. The replayed board runs on its own clock,
 * Player.Inner.Clock, which is compared with the host's time.
 */
using System.Numerics;
using Kobrin.Client.Board;
using Kobrin.Client.Board.Replay;
using Kobrin.Engine;
using Kobrin.Engine.Headless;
using Kobrin.Protocol.Game;

namespace Kobrin.Client.Tests.Board;

/// <summary>The replay player and its progress bar on the headless host's fake clock, over a small record.</summary>
public sealed class ReplayPlayerTests
{
    // Six steps: three taps, a turn left to run out, two more taps. The strip barely moves, so the dice stay in view.
    private static readonly int[] Indexes = [1, 2, 3, 0, 4, 5];

    private static GameFinalData SetUp() => new()
    {
        session_id = "s-1",
        pucks = [.. Enumerable.Range(1, 4).Select(id => new Puck { type = Puck.UserPuckType, id = id, color = "red", current_position = 0 })],
        turn_timer = 5,
        game_timer = 300,
        total_moves = Indexes.Length,
        initial_moves_size = Indexes.Length,
        max_skipped_allowed = 3,
        dice_Speed = 1,
        dice_dep = [.. Enumerable.Range(1, 30).Select(i => new DiceNumber { index = i, number = 2 })],
    };

    /// <summary>
    /// Index 0 marks the turn left to run out and carries dice number 0; the taps carry 2, matching
    /// every dice in SetUp.
    /// </summary>
    private static List<ReplayStep> Steps() =>
        [.. Indexes.Select((index, i) => new ReplayStep { id = 1, index = index, dice_number = index == 0 ? 0 : 2, received_at = 1_000_000 + i * 1500L })];

    private static (HeadlessHost Host, ReplayPlayer Player, VideoScrollScript Bar) Start()
    {
        var host = new HeadlessHost();
        host.Scenes.Register("viewer", () => new Scene());
        var scene = host.LoadScene("viewer");
        var player = scene.Add(new ReplayPlayer(host) { Size = new Vector2(540, 900) });
        var bar = scene.Add(new VideoScrollScript(player) { Position = new Vector2(20, 1000), Size = new Vector2(500, 14) });
        // Asserted here so that a refused record fails at set-up, not later in a test that uses
        // the player.
        Assert.True(player.Prepare(SetUp(), Steps()));
        return (host, player, bar);
    }

    [Fact]
    public void It_plays_pauses_runs_at_its_speed_and_seeks_back_and_forth_to_the_same_board()
    {
        var (host, player, _) = Start();
        Assert.Equal((6, 0, false), (player.FrameCount, player.Frame, player.IsPlaying));

        player.Play();
        host.RunUntil(() => player.Frame == 2, 20);
        var scoreAfterFirst = player.ScoreAfter(0);
        Assert.NotNull(scoreAfterFirst);

        player.Pause();
        var boardTime = player.Inner.Clock.Time;
        host.RunSeconds(3);
        // Three host seconds pass while paused, and neither the step nor the board's clock may
        // move.
        Assert.Equal((2, boardTime), (player.Frame, player.Inner.Clock.Time));

        // Each speed runs that many board seconds per second shown.
        foreach (var speed in ReplayPlayer.Speeds)
        {
            player.SetSpeed(speed);
            player.Play();
            boardTime = player.Inner.Clock.Time;
            host.RunSeconds(0.5);
            // At a speed of 2, for instance, half a second shown would be one board second.
            Assert.Equal(speed * 0.5, player.Inner.Clock.Time - boardTime, 3);
        }
        // The loop ended on the last speed, so the next one wraps round to 1.
        Assert.Equal(1, player.NextSpeed());

        player.Pause();
        player.Seek(1);
        Assert.Equal(1, player.Frame);
        // After seeking back, step 0 must give the score it gave the first time.
        Assert.Equal(scoreAfterFirst, player.ScoreAfter(0));
        player.Seek(4);
        Assert.Equal(4, player.Frame);
        Assert.Equal(GameState.Started, player.Board!.gameManager.gameState);
        // The turn left to run out was skipped, as the player's was.
        Assert.Equal(1, player.Board.Data.turnSkipCount);

        var ended = 0;
        player.Ended += () => ended++;
        player.Play();
        host.RunUntil(() => player.IsAtEnd, 30);
        // At the end Frame equals the step count, 6, one past the last step's index, and Ended has
        // been raised once.
        Assert.Equal((6, 1, false), (player.Frame, ended, player.IsPlaying));
        Assert.All(Enumerable.Range(0, 6), i => Assert.NotNull(player.ScoreAfter(i)));

        // Play at the end starts over from step 0 instead of doing nothing.
        player.Play();
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.Frame);
    }

    /// <summary>
    /// The fraction times the count is rounded down and held to the last step: 0.99 × 6 = 5.94
    /// gives 5, and 1 × 6 is brought down to 5. An empty record gives 0, not -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 6, 0)]
    [InlineData(0.5f, 6, 3)]
    [InlineData(0.99f, 6, 5)]
    [InlineData(1f, 6, 5)]
    [InlineData(1f, 0, 0)]
    public void A_fraction_of_the_bar_stands_for_a_step_and_its_right_end_for_the_last(float fraction, int count, int frame) =>
        Assert.Equal(frame, VideoScrollScript.FrameAt(fraction, count));

    [Fact]
    public void A_press_at_the_right_end_of_the_bar_goes_to_the_last_step_and_the_fill_follows_the_steps()
    {
        var (host, player, bar) = Start();

        host.Tap(new Vector2(bar.WorldRect.Right - 0.01f, bar.WorldRect.Center.Y));
        Assert.Equal(player.FrameCount - 1, player.Frame);
        Assert.Equal(5 / 6f, bar.progress, 3);

        // The drag ends 100 units along a bar 500 wide: 0.2 × 6 = 1.2, which is step 1.
        host.Drag(new Vector2(bar.WorldRect.Right - 1, bar.WorldRect.Center.Y), new Vector2(bar.WorldRect.X + 100, bar.WorldRect.Center.Y));
        Assert.Equal(1, player.Frame);
        // A point left of the bar counts as its start, not as a negative fraction.
        Assert.Equal(0f, bar.FractionAt(new Vector2(bar.WorldRect.X - 50, 0)));
    }
}
