/*
 * Measures the time and managed memory of one frame of a crowded scene on a headless host. Setup
 * builds the scene, starts the routines, runs the host until it settles and checks the result;
 * SteadyFrame then advances that same host by one frame per call. State carries over from call to
 * call, so the tweens, the clip and the routines all run without end, and the load stays level
 * however many frames are measured.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Bench.Engine;

/// <summary>
/// One steady frame of a lobby-sized screen on the headless host: about 200 nodes (a scrolling list of rows with
/// rich-text labels and icons, a horizontal strip, a field and a slider), 50 endless tweens and 20 routines.
/// The goal is no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost host = null!;

    private int NodeCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Scenes.Register("bench", () => new Scene());
        var scene = host.LoadScene("bench");
        Populate(scene);
        // Populate must run before this: the blink routines look up Icon0 to Icon9 by name, and
        // the lookup finds them only once the rows exist.
        for (var i = 0; i < 10; i++) host.Routines.Start($"frame{i}", EveryFrame(scene));
        for (var i = 0; i < 10; i++) host.Routines.Start($"blink{i}", Blink((ImageNode)scene.FindDeep($"Icon{i}")!));
        NodeCount = Count(scene);
        // Warm up: first layouts, list capacities and JIT tiers settle before measuring.
        host.RunFrames(300);
        // Checked after the warm-up, so a tween or routine that ended early shows up here. The 50
        // tweens are two for each of 25 sparks. Populate creates about 200 nodes itself, and the
        // range leaves room for those the controls add.
        if (host.Tweens.Count != 50 || host.Routines.Count != 20 || NodeCount is < 190 or > 220) throw new InvalidOperationException("benchmark scene did not start as designed");
    }

    [Benchmark]
    public void SteadyFrame() => host.Tick(HeadlessHost.FrameTime);

    private void Populate(Scene scene)
    {
        scene.Add(new ImageNode("Background") { FillParent = true, Color = new Color(20, 24, 40) });
        var header = scene.Add(new Node("Header") { Size = new(540, 120) });
        header.Add(new Label("Title", "Tournaments") { Position = new(20, 20), Size = new(300, 40), FontSize = 32 });
        header.Add(new Label("Gems", "<sprite name=ST_Gem_HUD> 1,250") { Position = new(340, 20), Size = new(180, 40) });
        header.Add(new Label("Cash", "$ 420.50") { Position = new(340, 64), Size = new(180, 40), Align = TextAlign.Right });
        header.Add(new ImageNode("Avatar", "Avatar") { Position = new(20, 64), Size = new(48, 48) });
        header.Add(new ImageNode("Bell", "Bell") { Position = new(80, 64), Size = new(48, 48) });
        header.Add(new Button("Wallet", "Wallet") { Position = new(140, 64), Size = new(90, 48) });
        header.Add(new Button("Menu") { Position = new(240, 64), Size = new(48, 48) });

        // Thirty rows of 110 come to 3,300 before spacing, far more than the 800 of the view, so
        // most rows lie outside it.
        var list = scene.Add(new ScrollView("Cards") { Position = new(0, 240), Size = new(540, 800), Spacing = 12, Padding = 10 });
        for (var i = 0; i < 30; i++)
        {
            var row = list.Content.Add(new Button($"Card{i}") { Size = new(0, 110), Color = new Color(40, 48, 80), CornerRadius = 12 });
            row.Add(new ImageNode($"Icon{i}", "Trophy") { Position = new(10, 10), Size = new(90, 90) });
            row.Add(new Label($"Name{i}", $"Mega Tournament {i}") { Position = new(110, 10), Size = new(300, 40) });
            row.Add(new Label($"Prize{i}", $"Win $ {i * 100} or <sprite name=ST_Gem_HUD> {i * 50}") { Position = new(110, 56), Size = new(300, 40) });
            row.Add(new Toggle($"Fav{i}") { Position = new(440, 30), Size = new(50, 50) });
        }

        var strip = scene.Add(new ScrollView("Offers", vertical: false) { Position = new(0, 124), Size = new(540, 110), Spacing = 10 });
        for (var i = 0; i < 10; i++) strip.Content.Add(new ImageNode($"Offer{i}", "Offer") { Size = new(200, 0) });

        scene.Add(new InputField("Amount") { Position = new(20, 1050), Size = new(300, 50), Numeric = true, Text = "500" });
        scene.Add(new Slider("Volume") { Position = new(340, 1065), Size = new(180, 20), Value = 0.5f });

        for (var i = 0; i < 25; i++)
        {
            var spark = scene.Add(new ImageNode($"Spark{i}", "Spark") { Position = new(i * 20, 1110), Size = new(16, 16) });
            // Durations differ per spark, from 1 to 2.2 s for the move and 0.7 to 1.42 s for the
            // colour, so the sparks drift out of step and their turning points spread over many
            // frames.
            host.Tweens.Move(spark, new Vector2(i * 20, 1150), 1 + i * 0.05, Ease.SineInOut).SetLoops(-1, LoopType.Yoyo);
            host.Tweens.Color(spark, Color.Yellow.WithAlpha(40), 0.7 + i * 0.03, Ease.SineOut).SetLoops(-1, LoopType.Yoyo);
        }
        var pulse = scene.Add(new ImageNode("Pulse", "Pot") { Position = new(460, 1100), Size = new(60, 60) });
        // The second half starts at 0.6 s from the scale where the first ends and returns to one
        // at 1.2 s, so the loop repeats without a jump.
        new Animator(pulse).AddClip(new AnimationClip("Pulse", 1.2, loop: true).Scale(Vector2.One, new Vector2(1.2f, 1.2f), 0, 0.6, Ease.SineInOut)
            .Scale(new Vector2(1.2f, 1.2f), Vector2.One, 0.6, 0.6, Ease.SineInOut)).Play("Pulse");
    }

    /// <summary>
    /// Resumes on each frame but does almost nothing, which leaves the cost of the resumption
    /// itself. Only the millionth frame touches the node.
    /// </summary>
    private static IEnumerator<Wait> EveryFrame(Node node)
    {
        var frames = 0;
        while (true)
        {
            yield return Wait.Frame;
            if (++frames == 1_000_000) node.Active = true;
        }
    }

    /// <summary>
    /// Switches the icon's alpha between 255 and 180 every half second, reusing one wait value for
    /// all its pauses.
    /// </summary>
    private static IEnumerator<Wait> Blink(ImageNode icon)
    {
        var half = Wait.Seconds(0.5);
        while (true)
        {
            yield return half;
            icon.Color = icon.Color.A == 255 ? Color.White.WithAlpha(180) : Color.White;
        }
    }

    /// <summary>
    /// Counts the node itself and everything below it, so a leaf gives 1.
    /// </summary>
    private static int Count(Node node)
    {
        var n = 1;
        for (var i = 0; i < node.ChildCount; i++) n += Count(node.GetChild(i));
        return n;
    }
}
