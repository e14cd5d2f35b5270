namespace Kobrin.Engine;

/// <summary>Creates tweens and advances them, and the animators in use, once per frame on the frame clock.</summary>
public sealed class TweenRunner
{
    private readonly EngineClock clock;
    private readonly List<Tween> tweens = new();
    private readonly List<Animator> animators = new();

    public TweenRunner(EngineClock clock)
    {
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>A completion callback or an animation step threw. Without a listener the exception propagates.</summary>
    public event Action<Exception>? Error;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens) if (t.IsAlive) n++;
            return n;
        }
    }

    public Tween Move(Node node, Vector2 to, double seconds, Ease ease = Ease.Linear) =>
        Add(new Tween(Checked(node), TweenProperty.Position, new Vector4(to, 0, 0), clock.Time, Checked(seconds), ease));

    public Tween Scale(Node node, Vector2 to, double seconds, Ease ease = Ease.Linear) =>
        Add(new Tween(Checked(node), TweenProperty.Scale, new Vector4(to, 0, 0), clock.Time, Checked(seconds), ease));

    public Tween Scale(Node node, float to, double seconds, Ease ease = Ease.Linear) => Scale(node, new Vector2(to, to), seconds, ease);

    public Tween Color(Node node, Color to, double seconds, Ease ease = Ease.Linear) =>
        Add(new Tween(Checked(node), TweenProperty.Color, TweenTrack.Of(to), clock.Time, Checked(seconds), ease));

    /// <summary>A number running from one value to another, handed to the setter every frame (counting scores up, for instance).</summary>
    public Tween Value(float from, float to, double seconds, Action<float> setter, Ease ease = Ease.Linear)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tween(from, to, setter, clock.Time, Checked(seconds), ease));
    }

    /// <summary>Kills every tween of that node.</summary>
    public void Kill(Node node, bool complete = false)
    {
        for (var i = 0; i < tweens.Count; i++)
            if (ReferenceEquals(tweens[i].Target, node)) tweens[i].Kill(complete);
    }

    internal void Track(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Tick()
    {
        var time = clock.Time;
        // Tweens started by a completion callback are appended and evaluated in this same pass.
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsAlive) continue;
            try { t.Evaluate(time); }
            catch (Exception e) { t.Kill(); Report(e); }
        }
        tweens.RemoveAll(static t => !t.IsAlive);
        for (var i = 0; i < animators.Count; i++)
        {
            try { animators[i].Tick(time); }
            catch (Exception e) { Report(e); }
        }
        animators.RemoveAll(static a => a.Target.IsDestroyed);
    }

    internal void Report(Exception e)
    {
        var error = new InvalidOperationException($"tween or animation failed: {e.Message}", e);
        if (Error is null) throw error;
        Error(error);
    }

    private Tween Add(Tween tween)
    {
        tween.Runner = this;
        tweens.Add(tween);
        return tween;
    }

    private static Node Checked(Node node) => node ?? throw new ArgumentNullException(nameof(node));

    private static double Checked(double seconds) =>
        double.IsFinite(seconds) ? Math.Max(0, seconds) : throw new ArgumentOutOfRangeException(nameof(seconds), "duration must be a finite number");
}
