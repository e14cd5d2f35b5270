/*
 * Checks how the desktop program ends: its exit code, its error text and what it leaves on disk.
 * Two tests call Program.Main inside the test process; the others start the built DLL as a child
 * process, because they need a changed environment, captured error output or a real signal. The
 * signal test also runs under a virtual display, where the started process is only a wrapper, so
 * it looks up the program with ChildOf and relies on Reaper to clean up.
 */
using System.Diagnostics;

namespace Kobrin.Desktop.Tests;

public class ProgramTests
{
    [Fact]
    public void Without_a_display_the_window_program_explains_and_exits_1_instead_of_crashing()
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(XvfbRun.DesktopDll);
        start.ArgumentList.Add("--exit-after");
        start.ArgumentList.Add("1");
        // The start info holds its own copy of the environment, so removing the display variables
        // affects the child alone and not the tests running beside it.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Reading to the end comes before the wait, so the child cannot block on a full error pipe
        // while the test waits for its exit.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("No display", error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_with_exit_code_1()
    {
        // GetTempFileName also creates the file, so the path given as the data folder is already
        // taken by a file.
        string file = Path.GetTempFileName();
        try
        {
            Assert.Equal(1, Program.Main(["--headless", "--exit-after", "0", "--data-dir", file]));
            // Refusing the path must not delete the user's file or replace it with a folder.
            Assert.True(File.Exists(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_headless_program_creates_its_data_folder_and_exits_0()
    {
        // The path is only composed here, not created, so the later existence check proves that
        // the program made the folder.
        var folder = Path.Combine(Path.GetTempPath(), "kobrin-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--exit-after", "0", "--data-dir", folder]));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            // If the program failed before creating the folder, an unguarded delete would throw
            // and hide the real assertion failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_server_that_cannot_start_ends_the_program_with_exit_code_1_and_the_reason()
    {
        var folder = Directory.CreateTempSubdirectory("kobrin-broken-");
        try
        {
            // The server starts behind the splash: its failure must still end the program, not leave it waiting.
            Directory.CreateDirectory(Path.Combine(folder.FullName, "server"));
            // Plain text where the database belongs makes the server's start fail, while the data
            // folder itself stays usable.
            File.WriteAllText(Path.Combine(folder.FullName, "server", "kobrin.db"), "not a database, just text that is long enough to be read as a header");
            var start = new ProcessStartInfo("dotnet", [XvfbRun.DesktopDll, "--headless", "--exit-after", "60", "--data-dir", folder.FullName])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));
            int code = process.ExitCode;

            Assert.Equal(1, code);
            Assert.Contains("server could not start", error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The skip reason belongs to the whole theory, so the headless case is skipped too when
    /// xvfb-run is absent.
    /// </summary>
    [XvfbTheory]
    [InlineData("TERM", false)]
    [InlineData("INT", false)]
    [InlineData("TERM", true)]
    public void A_termination_signal_ends_the_program_as_closing_the_window_does(string signal, bool headless)
    {
        var folder = Directory.CreateTempSubdirectory("kobrin-signal-");
        try
        {
            string[] program = ["dotnet", XvfbRun.DesktopDll, "--data-dir", folder.FullName, .. headless ? new[] { "--headless" } : []];
            // A test run started in the background inherits SIGINT ignored, and an ignored signal stays ignored
            // through every exec; env puts both back to their defaults, as a terminal would have them.
            string[] command = headless ? program : [XvfbRun.Path!, "-a", "-s", "-screen 0 720x1400x24", .. program];
            // env replaces itself with the command it runs, so the process id stays the same: that
            // of the program when headless, that of xvfb-run otherwise.
            var start = new ProcessStartInfo("env", ["--default-signal=INT,TERM", .. command]);
            start.RedirectStandardOutput = start.RedirectStandardError = true;
            using var process = Process.Start(start)!;
            // A failed check must not leave the program running (and drawing) after the test.
            using var reaper = new Reaper(process);
            // Read in the background, so the pipe keeps draining while the test polls and signals;
            // the text is used in the exit code message.
            var output = process.StandardError.ReadToEndAsync();
            // Up and running once the splash has written its first analytics event.
            var started = Stopwatch.StartNew();
            // The signal must not arrive before the program is running, so this polls every 100
            // ms, for at most 60 s.
            while (!File.Exists(Path.Combine(folder.FullName, "client", "analytics.jsonl")) && started.Elapsed < TimeSpan.FromSeconds(60))
                Thread.Sleep(100);
            // With a window the signal has to reach the program, not the wrapper. ChildOf reads
            // the wrapper's children from /proc and requires exactly one whose command line names
            // the desktop DLL, which rules out the display server.
            var game = headless ? process.Id : ChildOf(process.Id);

            // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
            // delivers the named signal instead.
            using (var kill = Process.Start("kill", ["-s", signal, game.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "the program did not end on SIG" + signal);
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {output.Result}");
        }
        finally
        {
            // The using variables inside the try are disposed before this runs, so a program still
            // alive is killed before its folder is deleted.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Declared after the process in the test, so it is disposed first, while the process object
    /// can still be queried. It kills the whole tree, since ending xvfb-run alone could leave the
    /// display server and the program behind.
    /// </summary>
    private sealed class Reaper(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The program xvfb-run started beside its display server.</summary>
    private static int ChildOf(int pid) =>
        Assert.Single(File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)),
            c => File.ReadAllText($"/proc/{c}/cmdline").Contains(XvfbRun.DesktopDll, StringComparison.Ordinal));
}
