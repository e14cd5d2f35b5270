using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

/// <summary>A scene that records its lifecycle and the thread it was built on.</summary>
internal sealed class TestScene : Scene
{
    public TestScene(List<string>? log = null)
    {
        Log = log ?? new List<string>();
        BuiltOnThread = Environment.CurrentManagedThreadId;
    }

    public List<string> Log { get; }
    public int BuiltOnThread { get; }

    public override void OnLoad() => Log.Add($"{Name}:load");
    public override void OnUnload() => Log.Add($"{Name}:unload");

    /// <summary>A host showing an empty test scene, ready for nodes.</summary>
    public static (HeadlessHost Host, TestScene Scene) Start(List<string>? log = null)
    {
        var host = new HeadlessHost();
        host.Scenes.Register("test", () => new TestScene(log));
        var scene = (TestScene)host.LoadScene("test");
        return (host, scene);
    }
}
