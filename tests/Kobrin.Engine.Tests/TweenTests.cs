/*
 * Checks tweens that move, scale, colour or feed a number over time on a headless host: easing,
 * delay, looping, completion, killing and destroyed targets. A tween is created through the host's
 * Tweens, advances as frames run, and leaves the count when it ends. Simulated time runs at 60
 * frames per second, so each test can stop at an exact fraction and compare the value there.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// With SineIn at half time the eased share is 1 - cos(45°) = 0.2929, so X is 100 + 200 *
    /// 0.2929 = 158.58 and the scale is 1 + 2 * 0.2929 = 1.586.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25, 0.25)]
    [InlineData(Ease.Linear, 0.75, 0.75)]
    [InlineData(Ease.SineIn, 0.5, 0.29289322)]
    [InlineData(Ease.SineOut, 0.5, 0.70710678)]
    [InlineData(Ease.SineInOut, 0.25, 0.14644661)]
    [InlineData(Ease.SineInOut, 0.5, 0.5)]
    [InlineData(Ease.SineInOut, 0.75, 0.85355339)]
    [InlineData(Ease.SineIn, 1.0, 1.0)]
    public void MoveAndScaleAreExactAtEveryFractionOfTheirTime(Ease ease, double fraction, double eased)
    {
        var host = new HeadlessHost();
        var node = new Node { Position = new(100, 0), Scale = Vector2.One };
        host.Tweens.Move(node, new Vector2(300, -400), 2, ease);
        host.Tweens.Scale(node, 3, 2, ease);

        host.RunSeconds(2 * fraction);

        Assert.Equal(100 + 200 * eased, node.Position.X, 3);
        Assert.Equal(-400 * eased, node.Position.Y, 3);
        Assert.Equal(1 + 2 * eased, node.Scale.X, 4);
    }

    /// <summary>
    /// Channels round to the nearest byte: a quarter of the way from 255 to 0 is 191.25, giving
    /// 191, and three quarters is 63.75, giving 64.
    /// </summary>
    [Theory]
    [InlineData(0.25, 191)]
    [InlineData(0.5, 128)]
    [InlineData(0.75, 64)]
    [InlineData(1.0, 0)]
    public void ColourRunsChannelByChannel(double fraction, int channel)
    {
        var host = new HeadlessHost();
        var node = new Node { Color = Color.White };
        host.Tweens.Color(node, Color.Black.WithAlpha(0), 1);

        host.RunSeconds(fraction);

        Assert.Equal(new Color((byte)channel, (byte)channel, (byte)channel, (byte)channel), node.Color);
    }

    [Fact]
    public void CompletionFiresOnceOnTheFrameTheTimeIsReached()
    {
        var host = new HeadlessHost();
        var node = new Node();
        var completedAt = new List<long>();
        var tween = host.Tweens.Move(node, new Vector2(10, 0), 1).OnComplete(() => completedAt.Add(host.Clock.FrameCount));

        host.RunFrames(59);
        Assert.Empty(completedAt);
        // The first of these frames is the 60th and completes the tween; the other nine show that
        // the callback does not repeat.
        host.RunFrames(10);

        Assert.Equal([60L], completedAt);
        Assert.True(tween.IsComplete);
        // An exact comparison, because the last frame must set the end value itself and not
        // something close to it.
        Assert.Equal(new Vector2(10, 0), node.Position);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void KillStopsWhereItIsOrCompletesToTheEnd()
    {
        var host = new HeadlessHost();
        var stopped = new Node();
        var finished = new Node();
        var calls = new List<string>();
        var a = host.Tweens.Move(stopped, new Vector2(100, 0), 1).OnComplete(() => calls.Add("a"));
        var b = host.Tweens.Move(finished, new Vector2(100, 0), 1).OnComplete(() => calls.Add("b"));
        host.RunSeconds(0.5);

        // A plain kill leaves the node halfway at 50 and skips the callback.
        a.Kill();
        b.Kill(complete: true);
        // The tween has already ended, so a second completing kill must not call back again.
        b.Kill(complete: true);
        host.RunSeconds(1);

        Assert.Equal(50, stopped.Position.X, 3);
        Assert.Equal(100, finished.Position.X);
        Assert.Equal(["b"], calls);
        Assert.False(a.IsComplete);
        Assert.True(b.IsComplete);
    }

    [Fact]
    public void ADelayedTweenReadsItsStartValueWhenItBegins()
    {
        var host = new HeadlessHost();
        var node = new Node();
        host.Tweens.Move(node, new Vector2(100, 0), 1).SetDelay(1);
        host.RunSeconds(0.5);
        node.Position = new Vector2(50, 0);

        host.RunSeconds(1);

        // The move begins at 1 second, reads 50 as its start and is halfway to 100 at 1.5 seconds,
        // which is 75. A start value read on creation would give 50.
        Assert.Equal(75, node.Position.X, 3);
    }

    [Fact]
    public void EndlessYoyoKeepsRunningAndStandsStillWhilePaused()
    {
        var host = new HeadlessHost();
        var node = new Node();
        var tween = host.Tweens.Scale(node, 2, 1).SetLoops(-1, LoopType.Yoyo);

        host.RunSeconds(1.5);
        // The first second goes from 1 to 2, and half of the way back gives 1.5.
        Assert.Equal(1.5, node.Scale.X, 4);
        host.Pause();
        host.RunSeconds(3);
        host.Resume();
        Assert.Equal(1.5, node.Scale.X, 4);
        host.RunSeconds(0.25);
        // Three unpaused seconds would also have ended on 1.5, but rising. Falling to 1.25 here
        // shows that the tween stood still.
        Assert.Equal(1.25, node.Scale.X, 4);
        Assert.True(tween.IsAlive);
    }

    [Fact]
    public void ATweenOfADestroyedNodeEndsQuietly()
    {
        var host = new HeadlessHost();
        var node = new Node();
        var completed = false;
        host.Tweens.Move(node, Vector2.One, 1).OnComplete(() => completed = true);
        host.Frame();

        node.Destroy();
        host.RunSeconds(2);

        // The tween is dropped without its callback, so completion code cannot run against a node
        // that is gone.
        Assert.False(completed);
        Assert.Equal(0, host.Tweens.Count);
    }

    [Fact]
    public void ValueTweensHandTheNumberToTheSetter()
    {
        var host = new HeadlessHost();
        var shown = 0f;
        host.Tweens.Value(0, 500, 2, v => shown = v);

        host.RunSeconds(0.5);
        // A quarter of the 2 seconds gives a quarter of 500. Running past the end then hands over
        // exactly 500.
        Assert.Equal(125, shown, 3);
        host.RunSeconds(2);
        Assert.Equal(500, shown);
    }
}
