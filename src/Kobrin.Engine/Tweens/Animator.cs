namespace Kobrin.Engine;

/// <summary>
/// Named clips on one node, entered by triggers. The clip a trigger selects becomes current at once, so
/// <see cref="CurrentClipLength"/> read right after <see cref="SetTrigger"/> is the length of that clip.
/// </summary>
public sealed class Animator
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    private double startedAt;
    private EngineClock? clock;

    public Animator(Node target)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
    }

    public Node Target { get; }
    public AnimationClip? CurrentClip { get; private set; }
    public double CurrentClipLength => CurrentClip?.Length ?? 0;
    /// <summary>
    /// Read from the clock rather than from the last animation step, so a routine that waited the clip's length
    /// sees it ended even though routines run before animators in a frame.
    /// </summary>
    public bool IsPlaying => CurrentClip is { } clip && clock is not null && !Target.IsDestroyed
        && (clip.Loop || clock.Time + TimeTolerance < startedAt + clip.Length);

    /// <summary>Seconds into the current clip (looping clips wrap).</summary>
    public double CurrentTime => CurrentClip is { } clip && clock is not null ? Position(clip, clock.Time) : 0;

    private const double TimeTolerance = 1e-9;

    /// <summary>A clip that does not loop has reached its end.</summary>
    public event Action<string>? ClipFinished;

    public Animator AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        clips[clip.Name] = clip;
        return this;
    }

    public Animator AddTrigger(string trigger, string clipName)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        if (!clips.ContainsKey(clipName)) throw new KeyNotFoundException($"animator of '{Target.Name}' has no clip '{clipName}'");
        triggers[trigger] = clipName;
        return this;
    }

    public bool HasTrigger(string trigger) => triggers.ContainsKey(trigger) || clips.ContainsKey(trigger);

    /// <summary>Plays the clip of the trigger (or the clip of that name); an unknown trigger changes nothing and returns false.</summary>
    public bool SetTrigger(string trigger)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        var clipName = triggers.TryGetValue(trigger, out var mapped) ? mapped : trigger;
        if (!clips.TryGetValue(clipName, out var clip)) return false;
        Start(clip, Now());
        return true;
    }

    public void Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out var clip)) throw new KeyNotFoundException($"animator of '{Target.Name}' has no clip '{clipName}'");
        Start(clip, Now());
    }

    private double Now()
    {
        var host = Target.Host ?? throw new InvalidOperationException($"animator of '{Target.Name}' plays only while its node is in a host's tree");
        host.Tweens.Track(this);
        clock = host.Clock;
        return host.Clock.Time;
    }

    private void Start(AnimationClip clip, double at)
    {
        CurrentClip = clip;
        startedAt = at;
        finished = false;
        clip.Evaluate(Target, 0);
    }

    private bool finished;

    private double Position(AnimationClip clip, double time)
    {
        var elapsed = Math.Max(0, time - startedAt);
        if (clip.Loop) return clip.Length > 0 ? elapsed % clip.Length : 0;
        return Math.Min(elapsed, clip.Length);
    }

    internal void Tick(double time)
    {
        if (finished || CurrentClip is not { } clip || Target.IsDestroyed) return;
        clip.Evaluate(Target, Position(clip, time));
        if (clip.Loop || time - startedAt + TimeTolerance < clip.Length) return;
        finished = true;
        if (clip.Next is not null && clips.TryGetValue(clip.Next, out var next)) Start(next, startedAt + clip.Length);
        ClipFinished?.Invoke(clip.Name);
    }
}
