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
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Kobrin.Desktop: {error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return UsageError;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        try
        {
            var dataDir = DataFolder.Prepare(options.DataDir);
            return options.Headless ? RunHeadless(options, dataDir) : RunWindow(options, dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine($"Kobrin.Desktop: {e.Message}");
            return 1;
        }
    }

    private static int RunWindow(DesktopOptions options, string dataDir)
    {
        using var runner = RaylibRunner.Open("Kobrin", Path.Combine(AppContext.BaseDirectory, "assets"));
        runner.PauseOnFocusLoss = options.PauseOnFocusLoss;
        using var game = Start(runner.Host, options, dataDir, runner.RequestClose);
        runner.Run(options.ScreenshotPath, options.ScreenshotAfter, options.ExitAfter);
        if (options.ScreenshotPath != null) Console.WriteLine($"screenshot: {Path.GetFullPath(options.ScreenshotPath)}");
        return 0;
    }

    /// <summary>The same loop without a window, paced by the wall clock.</summary>
    private static int RunHeadless(DesktopOptions options, string dataDir)
    {
        // Its clock starts at the real time and moves with the frames, so tokens and time stamps carry real dates.
        var host = new HeadlessHost(new FakeTimeProvider(DateTimeOffset.UtcNow));
        using var stop = new CancellationTokenSource();
        using var game = Start(host, options, dataDir, stop.Cancel);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
        while (!stop.IsCancellationRequested && !(clock.Elapsed.TotalSeconds >= options.ExitAfter))
        {
            double now = clock.Elapsed.TotalSeconds;
            host.Frame(now - last);
            last = now;
            stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(HeadlessHost.FrameTime));
        }
        return 0;
    }

    /// <summary>The game, or with --showcase the widget showcase; disposing stops what was started.</summary>
    private static Running Start(Host host, DesktopOptions options, string dataDir, Action quit)
    {
        if (options.Showcase)
        {
            host.Scenes.Register(ShowcaseScene.SceneName, () => new ShowcaseScene());
            host.Scenes.Load(ShowcaseScene.SceneName);
            return new Running(null);
        }
        return new Running(AppLaunch.StartAsync(host, options, dataDir, quit).GetAwaiter().GetResult());
    }

    private sealed class Running(AppLaunch? launch) : IDisposable
    {
        public void Dispose() => launch?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
