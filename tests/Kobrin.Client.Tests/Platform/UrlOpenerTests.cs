/*
 * Tests which addresses may be opened in a browser and how they are handed to an external
 * launcher. WebUrl.TryParse is checked directly, and XdgUrlOpener is run against a small shell
 * script that records its arguments in a file. Launcher writes that script, and WaitForFile
 * bridges the gap between Open returning and the script finishing.
 */
using Kobrin.Client.Platform;

namespace Kobrin.Client.Tests.Platform;

public sealed class UrlOpenerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kobrin-url-").FullName;

    /// <summary>
    /// Scheme case does not matter, but the address must be absolute http or https. Whitespace and
    /// line breaks are refused, as is a leading dash, which a launcher could read as an option.
    /// </summary>
    [Theory]
    [InlineData("https://example.test/terms", true)]
    [InlineData("http://127.0.0.1:5000/privacy?x=1", true)]
    [InlineData("HTTPS://EXAMPLE.TEST/", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("market://details?id=app", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/page", false)]
    [InlineData("example.test/terms", false)]
    [InlineData("https://example.test/a b", false)]
    [InlineData("https://example.test/\n--help", false)]
    [InlineData("-https://example.test", false)]
    public void Only_absolute_web_addresses_pass(string? text, bool passes) =>
        Assert.Equal(passes, WebUrl.TryParse(text, out _));

    [Fact]
    public void A_web_address_reaches_the_launcher_as_one_argument()
    {
        var output = Path.Combine(folder, "args");
        var opener = new XdgUrlOpener(Launcher(output));

        // The query holds characters a shell would act on. The expected "1|" prefix is the
        // argument count, and the unchanged text after it shows that nothing was split or
        // expanded.
        Assert.True(opener.Open("https://example.test/terms?a=1&b=$(id);rm"));

        Assert.Equal("1|https://example.test/terms?a=1&b=$(id);rm", WaitForFile(output));
    }

    [Fact]
    public void A_refused_address_never_starts_the_launcher()
    {
        var output = Path.Combine(folder, "args");
        var opener = new XdgUrlOpener(Launcher(output));

        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void A_missing_launcher_reports_failure_instead_of_throwing() =>
        Assert.False(new XdgUrlOpener(Path.Combine(folder, "nothing-here")).Open("https://example.test/"));

    private string Launcher(string output)
    {
        var script = Path.Combine(folder, "open.sh");
        // The script writes to a temporary name and then renames it, because WaitForFile checks
        // for existence alone and could otherwise read half-written output.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s|%s' \"$#\" \"$1\" > '{output}.tmp' && mv '{output}.tmp' '{output}'\n");
        // The file needs its execute bit to be started directly, and SetUnixFileMode is not
        // supported on Windows.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    // The launcher runs as its own process; its output appears once it has finished.
    private static string WaitForFile(string path)
    {
        var spin = new SpinWait();
        // The wait is limited to five seconds. If the file has not appeared by then, ReadAllText
        // throws and the test fails instead of hanging.
        var until = Environment.TickCount64 + 5000;
        while (!File.Exists(path) && Environment.TickCount64 < until)
            spin.SpinOnce(sleep1Threshold: 10);
        return File.ReadAllText(path);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
