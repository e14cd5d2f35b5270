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
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)));

        Assert.Equal(1, process.ExitCode);
        Assert.Contains("No display", error);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_refused_with_exit_code_1()
    {
        string file = Path.GetTempFileName();
        try
        {
            Assert.Equal(1, Program.Main(["--headless", "--exit-after", "0", "--data-dir", file]));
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
        var folder = Path.Combine(Path.GetTempPath(), "kobrin-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(["--headless", "--exit-after", "0", "--data-dir", folder]));
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
