namespace Kobrin.Engine;

/// <summary>
/// The one clock of the engine. Wall time always comes from the <see cref="TimeProvider"/>; frame time
/// (<see cref="Time"/>) only grows by the frames the host runs, so it stands still while the app is paused.
/// </summary>
public sealed class EngineClock
{
    public EngineClock(TimeProvider provider)
    {
        Provider = provider ?? throw new ArgumentNullException(nameof(provider));
    }

    public TimeProvider Provider { get; }

    public DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>Unix time in milliseconds.</summary>
    public long MillisecondsTimestamp => UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Wall time in 100-nanosecond units (<see cref="DateTimeOffset.Ticks"/> of UTC).</summary>
    public long Ticks => UtcNow.UtcTicks;

    /// <summary>Seconds of frame time since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>The duration of the current frame in seconds; 0 while paused.</summary>
    public double DeltaTime { get; private set; }

    /// <summary>Frames run so far, paused frames not counted.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(double dt)
    {
        DeltaTime = dt;
        Time += dt;
        FrameCount++;
    }

    internal void Hold() => DeltaTime = 0;
}
