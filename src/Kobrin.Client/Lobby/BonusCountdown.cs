using System.Globalization;

namespace Kobrin.Client.Lobby;

/// <summary>
/// The bonus popup's automatic start: a bar that fills over <see cref="Duration"/> seconds while the
/// text counts "5s" down to "0s". Driven by frame time.
/// </summary>
public sealed class BonusCountdown
{
    public const double Duration = 5;
    private const int Steps = 5;

    private double elapsed;
    private int step = 1;

    public double Bar { get; private set; }
    public string Text { get; private set; } = SecondsText(Steps);
    public bool Finished { get; private set; }

    /// <summary>Adds one frame; returns true on the frame the countdown ends, when the game starts by itself.</summary>
    public bool Advance(double dt)
    {
        if (Finished) return false;
        // The finish is judged on the time after this frame, so one long frame cannot step past it.
        elapsed += Math.Max(0, dt);
        var f = Math.Clamp(elapsed / Duration, 0, 1);
        Bar = f;
        while (step < Steps && f > step * (1.0 / Steps))
        {
            step++;
            Text = SecondsText(Steps + 1 - step);
        }
        if (step < Steps || 1 - f >= 0.05) return false;
        Bar = 1;
        Text = SecondsText(0);
        Finished = true;
        return true;
    }

    private static string SecondsText(int seconds) => seconds.ToString(CultureInfo.InvariantCulture) + "s";
}
