namespace Kobrin.Engine;

/// <summary>
/// A host of its own, shown inside this node's rectangle: its scenes lay out on a screen of the node's size, run
/// only by the frames the owner gives them (<see cref="Host.Step"/>, at any pace, many at once to reach a later
/// moment) and draw where the node is, scaled with it. It shares the outer host's wall clock and sound, takes no
/// input, and reports its errors to the outer host.
/// </summary>
public class HostView : Node
{
    private readonly ViewRenderer renderer;
    private readonly ViewAudio audio;

    public HostView(Host outer, string? name = null) : base(name)
    {
        ArgumentNullException.ThrowIfNull(outer);
        renderer = new ViewRenderer(outer.Renderer);
        audio = new ViewAudio(outer.Audio);
        Inner = new Host(outer.Clock.Provider, renderer, audio);
        Inner.Error += outer.ReportError;
        ClipsChildren = true;
    }

    public Host Inner { get; }

    /// <summary>While set, the inner host's sounds and music are not played (a seek runs through moments nobody watches).</summary>
    public bool Muted
    {
        get => audio.Muted;
        set => audio.Muted = value;
    }

    public override void Update(double dt)
    {
        var size = LayoutSize;
        Inner.Screen = new ScreenSize(size.X, size.Y);
    }

    public override void Draw(IRenderer target)
    {
        var rect = WorldRect;
        var size = LayoutSize;
        if (size.X <= 0 || size.Y <= 0 || rect.Width <= 0) return;
        renderer.Place(target, rect.Position, rect.Width / size.X);
        target.PushClip(rect);
        Inner.Render();
        target.PopClip();
    }
}
