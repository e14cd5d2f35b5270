namespace Kobrin.Engine;

/// <summary>
/// The engine's frame loop. A backend feeds <see cref="Input"/>, then calls <see cref="Tick"/> once per frame;
/// the headless host does the same with a fake clock.
/// </summary>
public class Host
{
    // After the app comes back, the backend's first frame time may include the time spent away; that time is
    // the wall clock's to report, so the frame clock takes at most this much of it.
    private const double MaxFrameAfterResume = 0.1;

    private readonly InputRouter router = new();
    private bool resumedSinceLastFrame;
    private bool inFrame;

    public Host(TimeProvider time, IRenderer renderer, IAudio audio)
    {
        Clock = new EngineClock(time);
        Renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        Audio = audio ?? throw new ArgumentNullException(nameof(audio));
        Routines = new RoutineRunner(Clock);
        Routines.Error += ReportError;
        Dispatcher = new MainThreadDispatcher(Routines);
        Dispatcher.Error += ReportError;
        Tweens = new TweenRunner(Clock);
        Tweens.Error += ReportError;
        Scenes = new SceneManager(this);
    }

    public EngineClock Clock { get; }
    public RoutineRunner Routines { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public IRenderer Renderer { get; }
    public IAudio Audio { get; }

    /// <summary>The drawable area; the backend sets it when the window changes.</summary>
    public ScreenSize Screen { get; set; } = new(540, 1170);

    public Color ClearColor { get; set; } = Color.Black;

    /// <summary>Characters that labels on this host draw as others (the app's font draws its currency this way); none by default.</summary>
    public IReadOnlyDictionary<char, char> TextGlyphs { get; set; } = RichText.NoGlyphs;

    public bool IsPaused { get; private set; }

    /// <summary>The app went to the background (window minimised, or unfocused when a setting asks for it).</summary>
    public event Action? Paused;
    public event Action? Resumed;

    /// <summary>A routine, posted action or scene step failed; the loop carries on. Unheard errors go to standard error.</summary>
    public event Action<Exception>? Error;

    /// <summary>The app asked to close (as a phone app quits); the backend ends its loop after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }
    public event Action? QuitRequested;

    public void RequestQuit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        Raise(QuitRequested, "quit");
    }

    public Node? Focused => router.Focused;
    public void SetFocus(Node? node) => router.SetFocus(node);

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        // A press in progress cannot finish while away; it must not come back as a click or a drag.
        router.CancelPointer();
        Raise(Paused, "pause");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        resumedSinceLastFrame = true;
        Raise(Resumed, "resume");
    }

    /// <summary>
    /// One frame: input → main-thread dispatcher → routines → tweens and animators → scene update → draw. While paused only the draw
    /// runs: no input, posted work, routines or updates, and frame time stands still.
    /// </summary>
    public void Tick(double dt) => Frame(dt, draw: true);

    /// <summary>
    /// One frame without the draw: a host shown inside another host's node (<see cref="HostView"/>) draws when that
    /// node draws, and may run many frames at once to reach a later moment.
    /// </summary>
    public void Step(double dt) => Frame(dt, draw: false);

    /// <summary>Draws the scenes as they stand, through <see cref="Renderer"/>.</summary>
    public void Render() => Draw();

    private void Frame(double dt, bool draw)
    {
        if (inFrame) throw new InvalidOperationException("a frame was started from inside a frame");
        inFrame = true;
        try { RunFrame(dt, draw); }
        finally { inFrame = false; }
        OnFrameEnd();
    }

    private void RunFrame(double dt, bool draw)
    {
        if (!double.IsFinite(dt) || dt < 0) dt = 0;
        if (IsPaused)
        {
            Clock.Hold();
            if (draw) Draw();
            Input.EndFrame();
            return;
        }
        if (resumedSinceLastFrame)
        {
            dt = Math.Min(dt, MaxFrameAfterResume);
            resumedSinceLastFrame = false;
        }
        Clock.Advance(dt);
        try { router.Route(Input, Scenes.Active, Scenes.Persistent); }
        catch (Exception e) { ReportError(new InvalidOperationException($"input handler failed: {e.Message}", e)); }
        Dispatcher.RunPending();
        Routines.Tick();
        Tweens.Tick();
        Scenes.Update(dt);
        if (draw) Draw();
        Input.EndFrame();
    }

    /// <summary>Runs after every frame; the headless host uses it to surface errors to the test.</summary>
    protected virtual void OnFrameEnd() { }

    private void Draw()
    {
        Renderer.BeginFrame(ClearColor);
        Scenes.Draw(Renderer);
        Renderer.EndFrame();
    }

    // The backend raises these outside any frame; a listener's fault must not take the window loop down.
    private void Raise(Action? handlers, string what)
    {
        try { handlers?.Invoke(); }
        catch (Exception e) { ReportError(new InvalidOperationException($"{what} listener failed: {e.Message}", e)); }
    }

    internal void ReportError(Exception error)
    {
        if (Error is null) Console.Error.WriteLine($"engine: {error}");
        else Error(error);
    }
}
