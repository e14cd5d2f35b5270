/*
 * Checks the desktop command line: the values read from good flags, the exact message for each
 * kind of mistake, and the exit code of the program itself. Parse returns either options with a
 * null error or null with a reason, and Main turns the second into code 2 and a usage text.
 */
namespace Kobrin.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_flag()
    {
        var o = DesktopOptions.Parse(["--screenshot", "out/a.png", "--after", "1.5", "--exit-after", "30", "--data-dir", "d"], out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(1.5, o.ScreenshotAfter);
        Assert.Equal(30, o.ExitAfter);
        Assert.Equal("d", o.DataDir);
        // Flags that were not given must read as false, so these two are parsed again on their own
        // below.
        Assert.False(o.Headless);
        Assert.False(o.PauseOnFocusLoss);
        Assert.True(DesktopOptions.Parse(["--headless"], out _)!.Headless);
        Assert.True(DesktopOptions.Parse(["--pause-on-focus-loss"], out _)!.PauseOnFocusLoss);
    }

    /// <summary>
    /// A flag is not taken as another's value, so --screenshot followed by --after lacks one. NaN
    /// is refused though it parses as a double. Later rows use well-formed flags that fail only in
    /// combination, such as --after without --screenshot.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("unknown option 'x.png'", "x.png")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--screenshot needs a value", "--screenshot", "--after", "1")]
    [InlineData("--after needs a number of seconds (0 or more), not 'soon'", "--screenshot", "a.png", "--after", "soon")]
    [InlineData("--exit-after needs a number of seconds (0 or more), not '-1'", "--exit-after", "-1")]
    [InlineData("--exit-after needs a number of seconds (0 or more), not 'NaN'", "--exit-after", "NaN")]
    [InlineData("--screenshot needs --after SECONDS", "--screenshot", "a.png")]
    [InlineData("--after is the time of a screenshot: give --screenshot FILE too", "--after", "2")]
    [InlineData("--screenshot needs a window: leave out --headless", "--headless", "--screenshot", "a.png", "--after", "1")]
    [InlineData("--server needs a value", "--server")]
    [InlineData("--socket names the socket of a --server: give --server URL too", "--socket", "wss://h/game/ws")]
    public void Refuses_a_mistake_with_its_reason(string reason, params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void The_program_answers_a_bad_flag_with_exit_code_2_and_the_usage()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error is shared by the whole process, so it is put back in the finally block
        // even when the assertion fails; otherwise later output would land in this writer.
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(["--bogus"]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("unknown option '--bogus'", err.ToString());
        Assert.Contains("usage:", err.ToString());
    }
}
