using System.Diagnostics;

namespace Kobrin.Desktop.Tests;

/// <summary>Starts the real desktop program on a virtual display and waits for it.</summary>
public static class XvfbRun
{
    public static string? Path { get; } = Find("xvfb-run");

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>
    /// Why a test that needs a virtual X display is skipped: a developer machine may lack xvfb-run; in CI, where
    /// the test script installs it, a missing xvfb-run is a failure of the test itself.
    /// </summary>
    public static string? SkipReason => Path is null && !InCi
        ? "xvfb-run is not installed (apt-get install xvfb xauth; scripts/test.sh does it)"
        : null;

    /// <summary>The desktop program beside the tests (it is a project reference, so its build lands here).</summary>
    public static string DesktopDll => System.IO.Path.Combine(AppContext.BaseDirectory, "Kobrin.Desktop.dll");

    public static (int ExitCode, string Output) Desktop(TimeSpan timeout, params string[] args)
    {
        if (Path is null) throw new InvalidOperationException("xvfb-run is not installed; scripts/test.sh installs it (apt-get install xvfb xauth).");
        var start = new ProcessStartInfo(Path)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 720x1400x24", "dotnet", DesktopDll }.Concat(args))
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xvfb-run did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"the desktop program did not exit within {timeout.TotalSeconds} s:\n{stdout.Result}\n{stderr.Result}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => System.IO.Path.Combine(dir, program))
            .FirstOrDefault(File.Exists);
}
