namespace Kobrin.Engine;

/// <summary>
/// A named animation of fixed length. Its tracks drive properties of the animator's node between fixed values,
/// so a clip plays the same every time it is entered.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> tracks = new();

    public AnimationClip(string name, double length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!double.IsFinite(length) || length < 0) throw new ArgumentOutOfRangeException(nameof(length), "clip length must be a finite, non-negative number of seconds");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public double Length { get; }
    public bool Loop { get; }

    /// <summary>The clip that follows when this one (not looping) ends; none keeps the last state.</summary>
    public string? Next { get; init; }

    public AnimationClip Move(Vector2 from, Vector2 to, double start, double duration, Ease ease = Ease.Linear) =>
        Add(TweenProperty.Position, new Vector4(from, 0, 0), new Vector4(to, 0, 0), start, duration, ease);

    public AnimationClip Scale(Vector2 from, Vector2 to, double start, double duration, Ease ease = Ease.Linear) =>
        Add(TweenProperty.Scale, new Vector4(from, 0, 0), new Vector4(to, 0, 0), start, duration, ease);

    public AnimationClip Color(Color from, Color to, double start, double duration, Ease ease = Ease.Linear) =>
        Add(TweenProperty.Color, TweenTrack.Of(from), TweenTrack.Of(to), start, duration, ease);

    /// <summary>Sets every track that has begun by that time into the clip.</summary>
    internal void Evaluate(Node target, double time)
    {
        foreach (var t in tracks)
        {
            if (time < t.Start) continue;
            var fraction = t.Duration <= 0 ? 1 : (time - t.Start) / t.Duration;
            TweenTrack.Apply(target, t.Property, t.From, t.To, t.Ease, fraction);
        }
    }

    private AnimationClip Add(TweenProperty property, Vector4 from, Vector4 to, double start, double duration, Ease ease)
    {
        if (!double.IsFinite(start) || !double.IsFinite(duration) || start < 0 || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(start), "track times must be finite and non-negative");
        tracks.Add(new ClipTrack(property, from, to, start, duration, ease));
        return this;
    }
}
