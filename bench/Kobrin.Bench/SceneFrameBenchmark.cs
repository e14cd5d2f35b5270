using BenchmarkDotNet.Attributes;
using Kobrin.Client.Scenes;
using Kobrin.Engine.Headless;

namespace Kobrin.Bench;

/// <summary>
/// One steady frame of a scene that a subclass lays out on <see cref="Host"/>, measured against a frame of an empty
/// scene on its own host: whatever the bare host costs is the baseline, not the scene's.
/// </summary>
[MemoryDiagnoser]
public abstract class SceneFrameBenchmark
{
    private HeadlessHost empty = null!;

    protected HeadlessHost Host { get; private set; } = null!;

    /// <summary>The app the scene runs in, when <see cref="LayOut"/> makes one; disposed after the run.</summary>
    protected KobrinApp App { get; set; } = null!;

    [GlobalSetup]
    public void Setup()
    {
        empty = new HeadlessHost();
        empty.Scenes.Register("empty", () => new Kobrin.Engine.Scene());
        empty.LoadScene("empty");
        empty.RunSeconds(10);

        Host = new HeadlessHost();
        LayOut();
    }

    /// <summary>Builds the scene on <see cref="Host"/> and runs it until its frames are steady.</summary>
    protected abstract void LayOut();

    [GlobalCleanup]
    public void Cleanup() => App?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptySceneFrame() => empty.Tick(HeadlessHost.FrameTime);

    [Benchmark]
    public void SteadyFrame() => Host.Tick(HeadlessHost.FrameTime);
}
