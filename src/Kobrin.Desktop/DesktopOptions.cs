/*
 * Turns the command line into a set of options that cannot change afterwards. Program first lets
 * AutoplayFlags take out its own flags and passes only the remainder to Parse, which walks the
 * arguments once, collects them in locals, then checks the combinations and builds the object only
 * if nothing failed. Value and Seconds read the word after a flag and move the loop's index past
 * it. The first mistake ends the parse with null and a message, which Program prints with the
 * usage text.
 */
using System.Globalization;

namespace Kobrin.Desktop;

/// <summary>The command line of the desktop program.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        """
        usage: Kobrin.Desktop [options]
          --headless                 run without a window
          --screenshot FILE          save the window as a PNG (with --after) and exit
          --after SECONDS            when to take the screenshot
          --exit-after SECONDS       quit after that long
          --data-dir DIR             where the program keeps its files
          --pause-on-focus-loss      treat a window without focus as sent to the background
          --server URL               REST base URL of a backend elsewhere (default: one started in this process)
          --socket URL               its game socket (default: derived from --server)
          --showcase                 show the widget showcase instead of the game
          --help                     show this text
        """;

    public bool Headless { get; private init; }
    public string? ScreenshotPath { get; private init; }
    /// <summary>
    /// Set exactly when ScreenshotPath is, since Parse refuses either one alone.
    /// </summary>
    public double? ScreenshotAfter { get; private init; }
    /// <summary>
    /// Null means no time limit: the headless loop compares the elapsed time with it, and a
    /// comparison with null is false. Zero is accepted and ends that loop before its first frame.
    /// </summary>
    public double? ExitAfter { get; private init; }
    public string? DataDir { get; private init; }
    public bool Help { get; private init; }
    public bool PauseOnFocusLoss { get; private init; }
    public string? ServerUrl { get; private init; }
    public string? SocketUrl { get; private init; }
    public bool Showcase { get; private init; }

    /// <summary>Reads the arguments; on a mistake returns null and says what was wrong in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        bool headless = false, help = false, pauseOnFocusLoss = false, showcase = false;
        string? screenshot = null, dataDir = null, server = null, socket = null;
        double? after = null, exitAfter = null;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            switch (flag)
            {
                case "--headless": headless = true; break;
                case "--help" or "-h": help = true; break;
                case "--pause-on-focus-loss": pauseOnFocusLoss = true; break;
                case "--showcase": showcase = true; break;
                case "--server": server = Value(args, ref i, ref error); break;
                case "--socket": socket = Value(args, ref i, ref error); break;
                case "--screenshot": screenshot = Value(args, ref i, ref error); break;
                case "--data-dir": dataDir = Value(args, ref i, ref error); break;
                case "--after": after = Seconds(args, ref i, ref error); break;
                case "--exit-after": exitAfter = Seconds(args, ref i, ref error); break;
                // A stray word lands here too; values that belong to a flag were already skipped
                // by Value.
                default: error = $"unknown option '{flag}'"; break;
            }
            if (error != null) return null;
        }
        // Combinations are judged after the loop, so the order of the flags does not matter. The
        // first broken rule wins: --screenshot a.png --headless is told about --after, not about
        // the window.
        if (screenshot != null && after == null) error = "--screenshot needs --after SECONDS";
        else if (after != null && screenshot == null) error = "--after is the time of a screenshot: give --screenshot FILE too";
        else if (screenshot != null && headless) error = "--screenshot needs a window: leave out --headless";
        else if (socket != null && server == null) error = "--socket names the socket of a --server: give --server URL too";
        if (error != null) return null;
        return new DesktopOptions
        {
            Headless = headless, Help = help, ScreenshotPath = screenshot, ScreenshotAfter = after,
            ExitAfter = exitAfter, DataDir = dataDir, PauseOnFocusLoss = pauseOnFocusLoss,
            ServerUrl = server, SocketUrl = socket, Showcase = showcase,
        };
    }

    private static string? Value(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string flag = args[i];
        // Only a double dash marks the next word as a flag, so -5 passes as a value here and it is
        // Seconds that refuses it.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            error = $"{flag} needs a value";
            return null;
        }
        return args[++i];
    }

    internal static double? Seconds(IReadOnlyList<string> args, ref int i, ref string? error)
    {
        string flag = args[i];
        string? text = Value(args, ref i, ref error);
        if (text == null) return null;
        // The invariant culture reads 1.5 the same under any regional setting; the other two tests
        // keep out NaN, infinity and negative numbers.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && double.IsFinite(s) && s >= 0)
            return s;
        error = $"{flag} needs a number of seconds (0 or more), not '{text}'";
        return null;
    }
}
