using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Kobrin.Engine.Raylib;

/// <summary>
/// The desktop main loop: a window, its renderer and audio, and the engine host they feed. Minimising the window
/// (and, with <see cref="PauseOnFocusLoss"/>, leaving it) sends the app to the background.
/// </summary>
public sealed class RaylibRunner : IDisposable
{
    private readonly RaylibWindow window;
    private readonly RaylibRenderer renderer;
    private readonly RaylibAudio audio;

    private RaylibRunner(RaylibWindow window, RaylibRenderer renderer, RaylibAudio audio)
    {
        this.window = window;
        this.renderer = renderer;
        this.audio = audio;
        Host = new Host(TimeProvider.System, renderer, audio)
        {
            Screen = new ScreenSize(window.VirtualWidth, window.VirtualHeight),
        };
    }

    public Host Host { get; }
    public RaylibWindow Window => window;
    public bool PauseOnFocusLoss { get; set; }

    /// <summary>When set, it gives each frame's input instead of the mouse and keyboard (a bot playing in the window).</summary>
    public Action<InputState>? InputSource { get; set; }

    private volatile bool closeRequested;

    /// <summary>A program that never opens a scene still gets its window on the screen after this long.</summary>
    private const double ShowAnywayAfter = 2;

    /// <summary>Ends <see cref="Run"/> after the current frame, as closing the window would.</summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Opens the window; assets (fonts/, images/, sounds/) are looked up under <paramref name="assetFolder"/>.</summary>
    public static RaylibRunner Open(string title, string assetFolder)
    {
        var window = RaylibWindow.Open(title, Path.Combine(assetFolder, "fonts"));
        var renderer = new RaylibRenderer(window, Path.Combine(assetFolder, "images"));
        var audio = new RaylibAudio(Path.Combine(assetFolder, "sounds"));
        return new RaylibRunner(window, renderer, audio);
    }

    /// <summary>
    /// Runs frames until the window is closed, <paramref name="exitAfter"/> seconds have passed, or the screenshot
    /// has been saved after <paramref name="screenshotAfter"/> seconds. Times are wall-clock seconds from the first frame.
    /// </summary>
    public void Run(string? screenshotPath = null, double? screenshotAfter = null, double? exitAfter = null)
    {
        var started = Stopwatch.StartNew();
        while (!window.ShouldClose && !closeRequested)
        {
            // The window appears in the first frame that draws a scene (a scene swapped in by the last frame's
            // update was drawn there unseen), not black before it.
            if (!window.IsShown && (Host.Scenes.Active is not null || started.Elapsed.TotalSeconds > ShowAnywayAfter))
                window.Show();
            bool away = window.IsMinimised || (PauseOnFocusLoss && !window.IsFocused);
            if (away) Host.Pause();
            else Host.Resume();
            if (!away && InputSource is { } source) source(Host.Input);
            else if (!away) RaylibInput.Feed(Host.Input, window);
            Host.Tick(RL.GetFrameTime());
            audio.Update();
            double elapsed = started.Elapsed.TotalSeconds;
            if (screenshotPath != null && elapsed >= screenshotAfter)
            {
                window.SaveScreenshot(screenshotPath);
                return;
            }
            if (elapsed >= exitAfter) return;
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        audio.Dispose();
        window.Dispose();
    }
}
