/*
 * Checks how scenes are registered by name, built, swapped in and torn down. Load builds on
 * another thread and completes its task once a later frame has made the scene active, while
 * LoadNow does the whole change before it returns. TestScene logs its lifecycle and remembers its
 * building thread, so the tests can check order and threading. WaitForSceneBuild waits for the
 * background build without swapping, so a frame must follow it.
 */
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Engine.Tests;

public class SceneTests
{
    [Fact]
    public async Task ASceneIsBuiltOffTheMainThreadAndSwappedInOnALaterFrame()
    {
        var log = new List<string>();
        var (host, first) = TestScene.Start(log);
        using var gate = new ManualResetEventSlim();
        // The factory blocks until the gate opens, which keeps the load pending for the frames
        // below. The time limit keeps a failed test from leaving the thread stuck.
        host.Scenes.Register("lobby", () => { gate.Wait(TimeSpan.FromSeconds(10)); return new TestScene(log); });
        var service = host.Scenes.Persistent.Add(new Node("NetworkHandler"));
        var screen = first.Add(new Probe(log, "screen"));

        var load = host.Scenes.Load("lobby");
        host.RunFrames(3);
        Assert.Same(first, host.Scenes.Active);
        Assert.True(host.Scenes.IsLoading);

        gate.Set();
        Assert.True(host.WaitForSceneBuild());
        // Even a finished build changes nothing until a frame runs, so the old scene is active and
        // the task is open.
        Assert.Same(first, host.Scenes.Active);
        Assert.False(load.IsCompleted);

        host.Frame();
        var lobby = Assert.IsType<TestScene>(host.Scenes.Active);
        Assert.Same(lobby, await load);
        Assert.Equal("lobby", lobby.Name);
        Assert.NotEqual(Environment.CurrentManagedThreadId, lobby.BuiltOnThread);
        // The old scene unloads first, its nodes are destroyed next, and the new scene loads last.
        Assert.Equal(["test:load", "test:unload", "screen:destroyed", "lobby:load"], log);
        Assert.True(first.IsDestroyed && screen.IsDestroyed);
        // Persistent nodes belong to no single scene, so the service outlives the swap and keeps
        // its host.
        Assert.False(service.IsDestroyed);
        Assert.Same(host, service.Host);
        Assert.Same(host, lobby.Host);
    }

    [Fact]
    public void AFailingFactoryKeepsTheCurrentSceneAndFaultsTheLoad()
    {
        var (host, first) = TestScene.Start();
        // The factory's exception would otherwise be thrown by the host instead of landing in
        // Errors.
        host.ThrowOnError = false;
        host.Scenes.Register("broken", () => throw new InvalidOperationException("missing asset"));

        var load = host.Scenes.Load("broken");
        Assert.True(host.WaitForSceneBuild());
        host.Frame();

        // The old scene is torn down only once a replacement exists, so a failed build leaves it
        // running and loading ends.
        Assert.Same(first, host.Scenes.Active);
        Assert.True(load.IsFaulted);
        Assert.Contains("missing asset", Assert.Single(host.Errors).Message);
        Assert.False(host.Scenes.IsLoading);
    }

    [Fact]
    public async Task ANewerLoadSupersedesAPendingOne()
    {
        var (host, _) = TestScene.Start();
        host.Scenes.Register("a", () => new TestScene());
        host.Scenes.Register("b", () => new TestScene());

        var a = host.Scenes.Load("a");
        var b = host.Scenes.Load("b");
        Assert.True(host.WaitForSceneBuild());
        host.Frame();

        // The overtaken task is cancelled rather than left open, so code awaiting it does not
        // hang.
        Assert.True(a.IsCanceled);
        Assert.Equal("b", (await b).Name);
    }

    [Fact]
    public async Task ASceneLoadedNowIsActiveBeforeTheNextFrameAndSupersedesAPendingLoad()
    {
        var log = new List<string>();
        var (host, first) = TestScene.Start(log);
        host.Scenes.Register("lobby", () => new TestScene(log));
        host.Scenes.Register("splash", () => new TestScene(log));
        var announced = new List<string>();
        host.Scenes.SceneChanged += scene => announced.Add(scene.Name);

        var lobby = host.Scenes.Load("lobby");
        var splash = host.Scenes.LoadNow("splash");

        Assert.Same(splash, host.Scenes.Active);
        // Built on the calling thread, unlike a scene from Load.
        Assert.Equal(Environment.CurrentManagedThreadId, ((TestScene)splash).BuiltOnThread);
        Assert.Same(host, splash.Host);
        Assert.Equal(["test:load", "test:unload", "splash:load"], log);
        Assert.Equal(["splash"], announced);
        Assert.True(first.IsDestroyed);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => lobby);
        // Gives the overtaken lobby build a chance to arrive late; it must not replace the splash
        // scene.
        host.RunFrames(2);
        Assert.Same(splash, host.Scenes.Active);
        Assert.False(host.Scenes.IsLoading);
    }

    [Fact]
    public async Task LoadingAnUnknownNameIsAClearError()
    {
        var host = new HeadlessHost();
        var e = await Assert.ThrowsAsync<KeyNotFoundException>(() => host.Scenes.Load("nowhere"));
        Assert.Contains("'nowhere'", e.Message);
        Assert.Contains("'nowhere'", Assert.Throws<KeyNotFoundException>(() => host.Scenes.LoadNow("nowhere")).Message);
    }
}
