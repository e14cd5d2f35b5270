/*
 * Checks a HostView, a node that runs a second host inside a headless outer one, for layout,
 * drawing, time, sound and errors. Start builds the pair, loads a Board into the inner host and
 * hands back the three parts. What the inner host draws, plays or fails at is then read from the
 * outer host's recorders, so a test steps one host and inspects the other.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class HostViewTests
{
    /// <summary>An inner scene with one box at a known place, and a routine that counts the inner host's seconds.</summary>
    private sealed class Board : Scene
    {
        public double Seconds;

        /// <summary>
        /// The routine runs up to its first yield as soon as it starts, so Seconds and the first
        /// tick are set during loading.
        /// </summary>
        public override void OnLoad() => Host!.Routines.Start(Count());

        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                Seconds = Host!.Clock.Time;
                Host.Audio.PlaySound("tick");
                yield return Wait.Frame;
            }
        }

        public override void Draw(IRenderer renderer)
        {
            renderer.FillRect(new Rect(10, 20, 30, 40), Color.White);
            renderer.DrawText("7", new Vector2(50, 60), 20, Color.White);
        }
    }

    private static (HeadlessHost Outer, HostView View, Board Board) Start()
    {
        var (outer, scene) = TestScene.Start();
        var view = scene.Add(new HostView(outer) { Position = new Vector2(100, 200), Size = new Vector2(200, 400), Scale = new Vector2(0.5f) });
        view.Inner.Scenes.Register("board", () => new Board());
        outer.Frame();
        view.Inner.Scenes.Load("board");
        // The build runs in the background, so wait for it first. The step after it swaps the
        // scene in, and its zero length leaves the inner clock at 0.
        view.Inner.Scenes.PendingBuild!.Wait();
        view.Inner.Step(0);
        return (outer, view, (Board)view.Inner.Scenes.Active!);
    }

    [Fact]
    public void The_inner_host_lays_out_on_the_views_size_and_draws_in_its_rectangle_scaled_with_it()
    {
        var (outer, view, _) = Start();

        Assert.Equal(new ScreenSize(200, 400), view.Inner.Screen);
        outer.Frame();

        var calls = outer.Recorder.Calls;
        var box = Assert.Single(calls, c => c.Kind == DrawKind.FillRect);
        // The view's position plus half the inner coordinates: 100 + 10 * 0.5 = 105 and 200 + 20 *
        // 0.5 = 210, with the size halved as well.
        Assert.Equal(new Rect(105, 210, 15, 20), box.Rect);
        var text = Assert.Single(calls, c => c.Kind == DrawKind.Text);
        // The font size scales from 20 to 10, and one recorded character is half the font size
        // wide, hence 5 by 10.
        Assert.Equal((new Rect(125, 230, 5, 10), 10f), (text.Rect, text.Size));
        // The inner frame is drawn within the outer one, clipped to the view.
        Assert.Equal(new Rect(100, 200, 100, 200), calls.First(c => c.Kind == DrawKind.PushClip).Rect);
        Assert.Equal(0, outer.Recorder.ClipDepth);
    }

    [Fact]
    public void The_inner_clock_moves_only_by_the_frames_it_is_given_and_a_muted_view_is_silent()
    {
        var (outer, view, board) = Start();

        outer.RunSeconds(1);
        Assert.Equal(0, board.Seconds);

        // Four steps of 0.5 give 2 seconds, while the outer second before them left the inner
        // clock at 0.
        for (var i = 0; i < 4; i++) view.Inner.Step(0.5);
        Assert.Equal(2, board.Seconds, 9);
        Assert.Contains("tick", outer.RecordedAudio.PlayedSounds);

        var heard = outer.RecordedAudio.PlayedSounds.Count;
        view.Muted = true;
        view.Inner.Step(0.5);
        Assert.Equal(heard, outer.RecordedAudio.PlayedSounds.Count);
    }

    [Fact]
    public void An_error_in_the_inner_host_reaches_the_outer_one()
    {
        var (outer, view, board) = Start();
        // Lets the outer host collect the error in Errors instead of throwing it out of the step.
        outer.ThrowOnError = false;
        board.Add(new Faulty());

        view.Inner.Step(1 / 60d);

        Assert.Contains(outer.Errors, e => e.Message.Contains("faulty", StringComparison.Ordinal));
    }

    private sealed class Faulty : Node
    {
        public Faulty() : base("faulty") { }

        public override void Update(double dt) => throw new InvalidOperationException("broken");
    }
}
