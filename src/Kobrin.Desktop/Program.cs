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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine($"Kobrin.Desktop: {e.Message}");
            return 1;
        }
    }

    private static int RunWindow(DesktopOptions options, AutoplayFlags flags, string dataDir)
    {
        using var runner = RaylibRunner.Open("Kobrin", Path.Combine(AppContext.BaseDirectory, "assets"));
        using var term = OnSignal(PosixSignal.SIGTERM, runner.RequestClose);
        using var interrupt = OnSignal(PosixSignal.SIGINT, runner.RequestClose);
        runner.PauseOnFocusLoss = options.PauseOnFocusLoss;
        using var game = Start(runner.Host, options, flags, dataDir, runner.RequestClose, runner.Window.SaveScreenshot);
        // The bot's taps come where the mouse's would; the mouse would overwrite them.
        if (game.Bot is { } bot) runner.InputSource = bot.Feed;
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
        using var game = Start(host, options, flags, dataDir, stop.Cancel, saveWindow: null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!stop.IsCancellationRequested && !(clock.Elapsed.TotalSeconds >= options.ExitAfter))
        {
            double now = clock.Elapsed.TotalSeconds;
            game.Bot?.Feed(host.Input);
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

    /// <summary>The game, or with --showcase the widget showcase; disposing stops what was started.</summary>
    private static Running Start(Host host, DesktopOptions options, AutoplayFlags flags, string dataDir, Action quit, Action<string>? saveWindow)
    {
        if (options.Showcase)
        {
            host.TextGlyphs = KobrinApp.TextGlyphs;
            host.Scenes.Register(ShowcaseScene.SceneName, () => new ShowcaseScene());
            host.Scenes.Load(ShowcaseScene.SceneName);
            return new Running(null, null);
        }
        var launch = AppLaunch.StartAsync(host, options, dataDir, quit).GetAwaiter().GetResult();
        if (flags.DevSettings) host.Scenes.Persistent.Add(new SettingsScreenUI(launch.App));
        host.Scenes.Persistent.Add(new OfflineSwitch(launch.App.Data.Connectivity!, launch.App.Socket));
        return new Running(launch, flags.Autoplay ? Autoplay.Attach(launch.App, flags.Pace, flags.ScreenshotPath, quit, saveWindow) : null);
    }

    private sealed class Running(AppLaunch? launch, Autoplay? bot) : IDisposable
    {
        public Autoplay? Bot => bot;

        /// <summary>The bot's verdict when it plays; a window closed before its result counts as a failure.</summary>
        public int ExitCode => bot is null ? 0 : bot.Score is not null ? 0 : 1;

        public void Dispose()
        {
            if (bot is { Finished: false })
                Console.Error.WriteLine("autoplay: the program ended before a result came");
            launch?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
