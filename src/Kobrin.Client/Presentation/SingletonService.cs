using System.Runtime.CompilerServices;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// The base of the app's services: one live instance per host, found in the loaded scenes or created on first
/// use. A second instance that starts while one lives removes itself. Every service moves to the host's
/// persistent node and survives scene changes, except one that <see cref="StaysWithScene"/> (the popup handler,
/// whose stack belongs to its scene).
/// </summary>
public abstract class SingletonService<T> : Node where T : SingletonService<T>, new()
{
    // Per host rather than per process: several hosts (tests) each have their own services.
    private static readonly ConditionalWeakTable<Host, T> Registered = new();
    private bool started;
    private long lastFrame = -1;

    protected SingletonService() : base(typeof(T).Name) { }

    /// <summary>The live instance of <paramref name="host"/>: the registered one, else the first in the loaded scenes, else a new one.</summary>
    public static T Instance(Host host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Registered.TryGetValue(host, out var live) && live.CountsFor(host)) return live;
        var found = host.Scenes.Active?.FindDeep<T>() ?? host.Scenes.Persistent.FindDeep<T>();
        if (found is null)
        {
            found = new T();
            (found.StaysWithScene && host.Scenes.Active is { } scene ? scene : host.Scenes.Persistent).Add(found);
        }
        Registered.AddOrUpdate(host, found);
        return found;
    }

    /// <summary>Whether this instance is the registered one of its host.</summary>
    public bool IsRegisteredInstance => Host is { } host && Registered.TryGetValue(host, out var live) && ReferenceEquals(live, this);

    /// <summary>Whether the service belongs to one scene and goes with it; the others live as long as their host.</summary>
    protected virtual bool StaysWithScene => false;

    /// <summary>Runs the service's first frame, after the singleton rule has let it live.</summary>
    protected virtual void OnStart() { }

    /// <summary>The service's frame; <see cref="Update"/> is taken by the singleton rule.</summary>
    protected virtual void OnUpdate(double dt) { }

    public sealed override void Update(double dt)
    {
        if (!started)
        {
            started = true;
            if (!Register()) return;
            OnStart();
        }
        // A service that moved to the persistent node in its first frame is visited there once more.
        long frame = Host?.Clock.FrameCount ?? -1;
        if (frame >= 0 && frame == lastFrame) return;
        lastFrame = frame;
        OnUpdate(dt);
    }

    private bool Register()
    {
        if (Host is not { } host) return true;
        if (Registered.TryGetValue(host, out var live) && live.CountsFor(host) && !ReferenceEquals(live, this))
        {
            Destroy();
            return false;
        }
        Registered.AddOrUpdate(host, (T)this);
        if (!StaysWithScene && !IsUnder(host.Scenes.Persistent)) host.Scenes.Persistent.Add(this);
        return true;
    }

    /// <summary>
    /// A live instance counts; one that belongs to a scene counts only while it is in the active scene, so a
    /// handler made before any scene was shown cannot stop every later scene from having its own.
    /// </summary>
    private bool CountsFor(Host host) =>
        !IsDestroyed && (!StaysWithScene || (host.Scenes.Active is { } scene && IsUnder(scene)));

    private bool IsUnder(Node ancestor)
    {
        for (var n = Parent; n is not null; n = n.Parent)
            if (ReferenceEquals(n, ancestor)) return true;
        return false;
    }
}
