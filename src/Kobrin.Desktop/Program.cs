using System.Runtime.InteropServices;
using Kobrin.Client.GameScreen;
using Kobrin.Client.Platform;
using Kobrin.Client.Scenes;
using Kobrin.Client.ServerLink;
using Kobrin.Engine;
using Kobrin.Engine.Headless;
using Kobrin.Engine.Raylib;
using Microsoft.Extensions.Time.Testing;

namespace Kobrin.Desktop;

public static class Program
{
    private const int UsageError = 2;

    public static int Main(string[] args)
    {
        var flags = AutoplayFlags.Take(args, out var rest, out var error);
        var options = flags is null ? null : DesktopOptions.Parse(rest, out error);
        if (options is null || flags is null)
        {
            Console.Error.WriteLine($"Kobrin.Desktop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage + AutoplayFlags.Usage);
            return UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage + AutoplayFlags.Usage);
            return 0;
        }
        try
        {
            var dataDir = DataFolder.Prepare(options.DataDir);
            return options.Headless ? RunHeadless(options, flags, dataDir) : RunWindow(options, flags, dataDir);
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            Console.Error.WriteLine($"Kobrin.Desktop: {e.Message}");
            return 1;
        }
    }

    /// <summary>What a bad option, data folder, setting or display gives: a message and exit code 1, not a crash.</summary>
    internal static bool IsStartFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException;

    private static int RunWindow(DesktopOptions options, AutoplayFlags flags, string dataDir)
    {
        // Opening the window takes most of start-up and keeps this thread waiting on the display; the splash
        // it will show is made (and its first frame rehearsed) meanwhile, on a thread of its own: the thread
        // pool is not needed before it.
        var splash = options.Showcase ? null
            : Task.Factory.StartNew(Running.RehearseSplash, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        using var runner = RaylibRunner.Open("Kobrin", Path.Combine(AppContext.BaseDirectory, "assets"));
        using var term = OnSignal(PosixSignal.SIGTERM, runner.RequestClose);
        using var interrupt = OnSignal(PosixSignal.SIGINT, runner.RequestClose);
        runner.PauseOnFocusLoss = options.PauseOnFocusLoss;
        using var game = new Running(runner.Host, options, flags, dataDir, runner.RequestClose, runner.Window.SaveScreenshot, splash);
        // The bot's taps come where the mouse's would; the mouse would overwrite them.
        if (flags.Autoplay) runner.InputSource = game.FeedBot;
        runner.Run(options.ScreenshotPath, options.ScreenshotAfter, options.ExitAfter);
        if (options.ScreenshotPath != null) Console.WriteLine($"screenshot: {Path.GetFullPath(options.ScreenshotPath)}");
        return game.ExitCode;
    }

    /// <summary>The same loop without a window, paced by the wall clock.</summary>
    private static int RunHeadless(DesktopOptions options, AutoplayFlags flags, string dataDir)
    {
        // Its clock starts at the real time and moves with the frames, so tokens and time stamps carry real dates.
        var host = new HeadlessHost(new FakeTimeProvider(DateTimeOffset.UtcNow));
        using var stop = new CancellationTokenSource();
        using var term = OnSignal(PosixSignal.SIGTERM, stop.Cancel);
        using var interrupt = OnSignal(PosixSignal.SIGINT, stop.Cancel);
        using var game = new Running(host, options, flags, dataDir, stop.Cancel, saveWindow: null, splash: null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!stop.IsCancellationRequested && !(clock.Elapsed.TotalSeconds >= options.ExitAfter))
        {
            double now = clock.Elapsed.TotalSeconds;
            game.FeedBot(host.Input);
            host.Frame(now - last);
            last = now;
            stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(HeadlessHost.FrameTime));
        }
        return game.ExitCode;
    }

    /// <summary>
    /// SIGTERM and SIGINT (Ctrl+C) end the program as closing the window does: the loop stops after its frame and
    /// what was started is disposed, instead of the process being cut off or the embedded server alone stopping.
    /// </summary>
    private static PosixSignalRegistration OnSignal(PosixSignal signal, Action quit) =>
        PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            quit();
        });

    /// <summary>
    /// The game, or with --showcase the widget showcase. The first frame shows the splash's picture; the frame
    /// after it starts the server and the app, so the window is up before either has loaded. Disposing closes the
    /// app and stops the server.
    /// </summary>
    private sealed class Running : IDisposable
    {
        private readonly Host host;
        private readonly DesktopOptions options;
        private readonly AutoplayFlags flags;
        private readonly string dataDir;
        private readonly Action quit;
        private readonly Action<string>? saveWindow;
        private AppLaunch? launch;
        private KobrinApp? app;
        private Autoplay? bot;
        private bool failed;

        /// <param name="splash">The first scene if it is being made already; otherwise it is made here.</param>
        public Running(Host host, DesktopOptions options, AutoplayFlags flags, string dataDir, Action quit, Action<string>? saveWindow, Task<LaunchScene>? splash)
        {
            this.host = host;
            this.options = options;
            this.flags = flags;
            this.dataDir = dataDir;
            this.quit = quit;
            this.saveWindow = saveWindow;
            host.TextGlyphs = KobrinApp.TextGlyphs;
            if (options.Showcase)
            {
                host.Scenes.Register(ShowcaseScene.SceneName, () => new ShowcaseScene());
                host.Scenes.Load(ShowcaseScene.SceneName);
                return;
            }
            host.Scenes.Register(LaunchScene.SceneName, () => Interlocked.Exchange(ref splash, null)?.GetAwaiter().GetResult() ?? MakeSplash());
            host.Scenes.LoadNow(LaunchScene.SceneName);
            host.Routines.Start(AfterFirstFrame());
        }

        /// <summary>
        /// Makes the launch scene after drawing a frame of another on a host without a window: much of the first
        /// frame's code is compiled when it first runs, and this way on this thread while the window opens.
        /// </summary>
        public static LaunchScene RehearseSplash()
        {
            var rehearsal = new Host(TimeProvider.System, new RecordingRenderer(), new SilentAudio()) { TextGlyphs = KobrinApp.TextGlyphs };
            rehearsal.Scenes.Register(LaunchScene.SceneName, MakeSplash);
            rehearsal.Scenes.LoadNow(LaunchScene.SceneName);
            rehearsal.Tick(0);
            return MakeSplash();
        }

        /// <summary>The launch scene, and the app's glyph table its labels are drawn with.</summary>
        public static LaunchScene MakeSplash()
        {
            _ = KobrinApp.TextGlyphs;
            return new LaunchScene();
        }

        /// <summary>
        /// 1 when the game could not start; otherwise the bot's verdict when it plays, where a window closed before
        /// its result counts as a failure.
        /// </summary>
        public int ExitCode => failed || launch?.ServerFailed == true ? 1 : !flags.Autoplay ? 0 : bot?.Score is not null ? 0 : 1;

        public void FeedBot(InputState input) => bot?.Feed(input);

        private IEnumerator<Wait> AfterFirstFrame()
        {
            // The routine's first step runs now, its second in the first frame, before that frame is drawn.
            yield return Wait.Frame;
            yield return Wait.Frame;
            try
            {
                launch = AppLaunch.Begin(options, dataDir);
                app = launch.Open(host, quit);
            }
            catch (Exception e) when (IsStartFailure(e))
            {
                Console.Error.WriteLine($"Kobrin.Desktop: {e.Message}");
                failed = true;
                quit();
                yield break;
            }
            if (flags.DevSettings) host.Scenes.Persistent.Add(new SettingsScreenUI(app));
            host.Scenes.Persistent.Add(new OfflineSwitch(app.Data.Connectivity!, app.Socket));
            if (flags.Autoplay) bot = Autoplay.Attach(app, flags.Pace, flags.ScreenshotPath, quit, saveWindow, flags.Replay, flags.Mobile);
        }

        public void Dispose()
        {
            if (flags.Autoplay && bot is not { Finished: true })
                Console.Error.WriteLine("autoplay: the program ended before a result came");
            // The session's last events go to the server before the program does.
            app?.Analytics.Flush(TimeSpan.FromSeconds(2));
            app?.Dispose();
            launch?.Dispose();
        }
    }
}
