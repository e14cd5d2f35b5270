namespace Kobrin.Desktop;

/// <summary>
/// The game screen's own flags, taken out of the command line before the rest is read: --autoplay (with its
/// --screenshot FILE, saved when the result shows, and --autoplay-pace SECONDS) and --dev-settings.
/// </summary>
public sealed class AutoplayFlags
{
    public const string Usage =
        """
          --autoplay                 a bot plays one game through the screens and prints its score
                                     (--screenshot FILE then saves the window when the result shows)
          --autoplay-pace SECONDS    the bot taps one die every SECONDS, as a person would (default: at once)
          --autoplay-replay          after the result the bot watches the game's replay to its end and prints
                                     its score (--screenshot FILE then saves the result as FILE-result.png)
          --autoplay-mobile NUMBER   the bot signs in as this 10-digit mobile number (default: 9000000001)
          --dev-settings             open the developer tuning screen before the game
        """;

    public bool Autoplay { get; private init; }
    public string? ScreenshotPath { get; private init; }
    public bool DevSettings { get; private init; }

    /// <summary>After the result the bot watches the game's replay to its end.</summary>
    public bool Replay { get; private init; }
    /// <summary>The mobile number the bot signs in with; several bots on one server play as several players.</summary>
    public string Mobile { get; private init; } = Desktop.Autoplay.Mobile;

    /// <summary>Seconds between the bot's taps on the dice; 0 taps as soon as a die can be tapped.</summary>
    public double Pace { get; private init; }

    /// <summary>Takes the flags out; <paramref name="rest"/> is what is left for the other options. Null with an error on a mistake.</summary>
    public static AutoplayFlags? Take(IReadOnlyList<string> args, out List<string> rest, out string? error)
    {
        error = null;
        rest = [];
        var autoplay = args.Contains("--autoplay");
        var devSettings = false;
        var replay = false;
        string? screenshot = null;
        double? pace = null;
        string? mobile = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--autoplay":
                    break;
                case "--dev-settings":
                    devSettings = true;
                    break;
                case "--autoplay-replay":
                    replay = true;
                    break;
                case "--autoplay-pace":
                    pace = DesktopOptions.Seconds(args, ref i, ref error);
                    if (pace is null)
                        return null;
                    break;
                case "--autoplay-mobile":
                    if (i + 1 >= args.Count || args[i + 1].Length != 10 || !args[i + 1].All(char.IsAsciiDigit))
                    {
                        error = "--autoplay-mobile needs a 10-digit number";
                        return null;
                    }
                    mobile = args[++i];
                    break;
                case "--screenshot" when autoplay && !args.Contains("--after"):
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
                    {
                        error = "--screenshot needs a value";
                        return null;
                    }
                    screenshot = args[++i];
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        if (replay && !autoplay)
        {
            error = "--autoplay-replay is the bot's: give --autoplay too";
            return null;
        }
        if ((pace is not null || mobile is not null) && !autoplay)
        {
            error = pace is not null ? "--autoplay-pace paces the bot: give --autoplay too" : "--autoplay-mobile signs the bot in: give --autoplay too";
            return null;
        }
        if (screenshot is not null && args.Contains("--headless"))
        {
            error = "--screenshot needs a window: leave out --headless";
            return null;
        }
        return new AutoplayFlags { Autoplay = autoplay, ScreenshotPath = screenshot, DevSettings = devSettings, Pace = pace ?? 0, Replay = replay, Mobile = mobile ?? Desktop.Autoplay.Mobile };
    }
}
