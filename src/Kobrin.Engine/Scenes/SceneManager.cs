namespace Kobrin.Engine;

/// <summary>
/// Named scenes: a load builds the scene on a worker thread and swaps it in at the start of the scene stage
/// of the first frame after the build has finished, so a load never makes the current frame wait. The
/// <see cref="Persistent"/> node is updated and drawn above every scene and survives the swaps.
/// </summary>
public sealed class SceneManager
{
    private readonly Host host;
    private readonly Dictionary<string, Func<Scene>> factories = new(StringComparer.Ordinal);
    private PendingLoad? pending;

    internal SceneManager(Host host)
    {
        this.host = host;
        Persistent = new Node("Persistent");
        Persistent.AttachHost(host);
    }

    public Node Persistent { get; }
    public Scene? Active { get; private set; }
    public bool IsLoading => pending is not null;

    /// <summary>The scene being built, if any; lets a test wait for the worker thread without running frames.</summary>
    public Task? PendingBuild => pending?.Build;

    /// <summary>Raised on the main thread after a new scene became active and ran <see cref="Scene.OnLoad"/>.</summary>
    public event Action<Scene>? SceneChanged;

    public void Register(string name, Func<Scene> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        factories[name] = factory ?? throw new ArgumentNullException(nameof(factory));
    }

    public bool IsRegistered(string name) => factories.ContainsKey(name);

    /// <summary>
    /// Starts building the named scene; the task completes when it is active. A newer load supersedes one still
    /// pending (whose task is cancelled); a factory that throws leaves the current scene in place and faults the task.
    /// </summary>
    public Task<Scene> Load(string name)
    {
        var factory = Factory(name);
        pending?.Done.TrySetCanceled();
        pending = new PendingLoad(name, Task.Run(factory));
        return pending.Done.Task;
    }

    /// <summary>
    /// Builds the named scene on this thread and makes it active at once, superseding a pending load. For a
    /// program's first scene, which has nothing to show while a worker builds it and must be in the first frame.
    /// </summary>
    public Scene LoadNow(string name)
    {
        var factory = Factory(name);
        pending?.Done.TrySetCanceled();
        pending = null;
        var next = factory() ?? throw new InvalidOperationException($"scene '{name}' could not be built: the factory returned no scene");
        Activate(next, name);
        return next;
    }

    private Func<Scene> Factory(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return factories.TryGetValue(name, out var factory)
            ? factory
            : throw new KeyNotFoundException($"no scene is registered under the name '{name}'");
    }

    internal void Update(double dt)
    {
        SwapIfBuilt();
        var screen = host.Screen.AsVector;
        if (Active is not null)
        {
            Active.Size = screen;
            Active.UpdateTree(dt);
        }
        Persistent.Size = screen;
        Persistent.UpdateTree(dt);
    }

    internal void Draw(IRenderer renderer)
    {
        Active?.DrawTree(renderer, null);
        Persistent.DrawTree(renderer, null);
    }

    private void SwapIfBuilt()
    {
        if (pending is not { Build.IsCompleted: true } load) return;
        pending = null;
        SwapIn(load);
    }

    // Kept out of the per-frame check: the closure that announces the new scene would be allocated on every frame.
    private void SwapIn(PendingLoad load)
    {
        if (!load.Build.IsCompletedSuccessfully || load.Build.Result is null)
        {
            var cause = load.Build.Exception?.GetBaseException() ?? new InvalidOperationException("the factory returned no scene");
            var error = new InvalidOperationException($"scene '{load.Name}' could not be built: {cause.Message}", cause);
            load.Done.TrySetException(error);
            host.ReportError(error);
            return;
        }
        Activate(load.Build.Result, load.Name, load.Done);
    }

    private void Activate(Scene next, string name, TaskCompletionSource<Scene>? done = null)
    {
        next.Name = name;
        var old = Active;
        if (old is not null)
        {
            Guard(old.OnUnload, old.Name, "unload");
            old.Destroy();
        }
        next.AttachHost(host);
        next.Size = host.Screen.AsVector;
        Active = next;
        Guard(next.OnLoad, next.Name, "load");
        done?.TrySetResult(next);
        if (SceneChanged is { } changed) Guard(() => changed(next), next.Name, "announce itself");
    }

    private void Guard(Action step, string scene, string what)
    {
        try { step(); }
        catch (Exception e) { host.ReportError(new InvalidOperationException($"scene '{scene}' failed to {what}: {e.Message}", e)); }
    }

    private sealed class PendingLoad(string name, Task<Scene> build)
    {
        public string Name { get; } = name;
        public Task<Scene> Build { get; } = build;
        public TaskCompletionSource<Scene> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
