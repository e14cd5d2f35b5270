/*
 * Pins down how an Animator moves between clips and when others hear of it. A trigger or Play
 * makes a clip current, the host's frames then advance it and write its values to the node, and
 * ClipFinished fires as it ends. The tests read the state between exact stretches of RunSeconds,
 * so clip lengths and run times have to be changed together.
 */
using Kobrin.Engine;

namespace Kobrin.Engine.Tests;

public class AnimatorTests
{
    [Fact]
    public void ATriggerMakesItsClipCurrentAtOnceAndTheClipDrivesTheNode()
    {
        var (host, scene) = TestScene.Start();
        var badge = scene.Add(new Node("badge"));
        // Celebrate lasts 1.5 seconds: scale runs from 0 to 1 in the first second, and colour from
        // white to red in the last half.
        var animator = new Animator(badge)
            .AddClip(new AnimationClip("Idle", 1, loop: true))
            .AddClip(new AnimationClip("Celebrate", 1.5) { Next = "Idle" }.Scale(Vector2.Zero, Vector2.One, 0, 1).Color(Color.White, Color.Red, 1, 0.5))
            .AddTrigger("kyc_done", "Celebrate");
        var finished = new List<string>();
        animator.ClipFinished += finished.Add;

        Assert.True(animator.SetTrigger("kyc_done"));
        Assert.Equal(1.5, animator.CurrentClipLength);
        // Checked before any frame has run, so the clip's starting value must be applied by
        // SetTrigger itself.
        Assert.Equal(Vector2.Zero, badge.Scale);
        host.RunSeconds(0.5);
        Assert.Equal(0.5f, badge.Scale.X, 4);
        host.RunSeconds(1);

        Assert.Equal(["Celebrate"], finished);
        // The red stays after Celebrate has handed over, as Idle has no colour track to overwrite
        // it.
        Assert.Equal(Color.Red, badge.Color);
        Assert.Equal("Idle", animator.CurrentClip!.Name);
    }

    [Fact]
    public void WaitingForTheCurrentClipsLengthEndsWhenTheClipDoes()
    {
        var (host, scene) = TestScene.Start();
        var animator = new Animator(scene.Add(new Node())).AddClip(new AnimationClip("Join", 0.75));
        var log = new List<string>();
        IEnumerator<Wait> PlayThenContinue()
        {
            animator.SetTrigger("Join");
            // The length is read after the trigger, when Join is already current. Join was never
            // registered with AddTrigger; a clip's own name works too.
            yield return Wait.Seconds(animator.CurrentClipLength);
            log.Add(animator.IsPlaying ? "still playing" : "ended");
        }
        animator.ClipFinished += name => log.Add($"finished {name}");

        host.Routines.Start("join", PlayThenContinue());
        host.RunSeconds(1);

        // The order is deliberate: the waiting routine resumes before ClipFinished is raised, yet
        // already sees IsPlaying as false.
        Assert.Equal(["ended", "finished Join"], log);
    }

    [Fact]
    public void UnknownTriggersChangeNothingAndUnknownClipsAreAClearError()
    {
        var (_, scene) = TestScene.Start();
        var animator = new Animator(scene.Add(new Node())).AddClip(new AnimationClip("A", 1));

        Assert.False(animator.SetTrigger("nope"));
        Assert.Null(animator.CurrentClip);
        Assert.Contains("'B'", Assert.Throws<KeyNotFoundException>(() => animator.Play("B")).Message);
        // This node was never added to a scene, which Play rejects even though the clip exists.
        Assert.Throws<InvalidOperationException>(() => new Animator(new Node()).AddClip(new AnimationClip("A", 1)).Play("A"));
    }
}
