/*
 * Tests the TimeTicker countdown: its label text, its callbacks, and how time spent in the
 * background or switched off is charged. Running builds a started ticker on a headless host, and
 * its Listener records every reported second and each ending with the host clock's time. Tests
 * then move the clock with frames, seconds or background spans and compare what is left. The reset
 * and formatting tests need no host and call a bare ticker directly.
 */
using Kobrin.Client.Presentation;
using Kobrin.Engine;
using Kobrin.Engine.Headless;

namespace Kobrin.Client.Tests.Presentation;

public class TimeTickerTests
{
    private sealed class Listener : MyTimerCallback, IntermediateTimeCallback
    {
        public readonly List<long> Values = new();
        public readonly List<(string Name, double At)> Ended = new();
        /// <summary>
        /// Running replaces this with the host clock, so endings are stamped in simulated time.
        /// </summary>
        public Func<double> Now = () => 0;

        public void timerEnded(string timeTickerName) => Ended.Add((timeTickerName, Now()));
        public void intermediateTime(long value) => Values.Add(value);
    }

    /// <summary>
    /// Sets the label, callbacks and flags before start, so the first counted frame already sees
    /// them. The duration goes in as milliseconds, while the getters used below give seconds.
    /// </summary>
    private static (HeadlessHost Host, TimeTicker Ticker, Listener Listener) Running(double milliseconds, bool resumeFlag = false)
    {
        var host = new HeadlessHost();
        var ticker = host.Scenes.Persistent.Add(new TimeTicker());
        ticker.txt_time = host.Scenes.Persistent.Add(new Label());
        var listener = new Listener { Now = () => host.Clock.Time };
        ticker.setMyTimerCallback(listener, "Interstitial");
        ticker.SetIntermediateCallback(listener);
        ticker.SetHideHoursIfZero(true);
        ticker.SetUpdateTimerOnResume(resumeFlag);
        ticker.setTime(milliseconds);
        ticker.start();
        return (host, ticker, listener);
    }

    [Fact]
    public void A_minute_counts_down_second_by_second_and_ends_once()
    {
        var (host, ticker, listener) = Running(60000);

        host.Frame();
        // One frame leaves just under 60 seconds, and the fraction is dropped rather than rounded,
        // hence 00:59.
        Assert.Equal("00:59", ticker.getText());
        Assert.Equal("00:59", ticker.txt_time!.Text);
        host.RunSeconds(30);
        Assert.Equal(("00:29", "00:29"), (ticker.getText(), ticker.txt_time.Text));
        host.RunSeconds(31);

        // Expects 59 down to 0 with no gap. Distinct removes repeats, so this checks the order and
        // completeness of the values, not how often each is reported.
        Assert.Equal(Enumerable.Range(0, 60).Reverse().Select(v => (long)v), listener.Values.Distinct());
        var ended = Assert.Single(listener.Ended);
        Assert.Equal("Interstitial", ended.Name);
        Assert.InRange(ended.At, 59.99, 60.02);
        Assert.False(ticker.isRunningNow());
        // The label is hidden at the end because setStayOnEnd was not called.
        Assert.False(ticker.txt_time!.Active);
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    public void Time_in_the_background_comes_off_the_countdown_only_with_the_resume_flag(bool resumeFlag, double charged)
    {
        var (host, ticker, _) = Running(120000, resumeFlag);
        host.RunSeconds(10);
        double before = ticker.getCurrentTime_float();

        host.Background(TimeSpan.FromSeconds(30));
        host.Frame();

        // The extra frame is the one run after coming back. With the flag the 30 seconds away are
        // taken off as well, without it nothing is.
        Assert.Equal(before - charged - HeadlessHost.FrameTime, ticker.getCurrentTime_float(), 3);
    }

    [Fact]
    public void Time_away_is_charged_rounded_up_to_the_millisecond()
    {
        var (host, ticker, _) = Running(120000, resumeFlag: true);
        host.Frame();
        double before = ticker.getTime();

        // 10,004,000 ticks are 1.0004 seconds, or 1000.4 milliseconds, which rounds up to 1001 and
        // is charged as 1.001 seconds. No frame runs afterwards, so nothing else is subtracted.
        host.Background(TimeSpan.FromTicks(10_004_000));

        Assert.Equal(before - 1.001, ticker.getTime(), 9);
    }

    [Fact]
    public void A_ticker_switched_off_is_charged_its_time_off_once_even_if_the_app_also_went_away()
    {
        var (host, ticker, _) = Running(120000, resumeFlag: true);
        host.RunSeconds(10);
        double before = ticker.getCurrentTime_float();

        ticker.SetActive(false);
        host.Background(TimeSpan.FromSeconds(10));
        host.RunSeconds(5);
        ticker.SetActive(true);

        // The ticker was off for 10 seconds in the background plus 5 in the foreground. Charging
        // the background span separately as well would take off 25.
        Assert.Equal(before - 15, ticker.getCurrentTime_float(), 2);
    }

    [Fact]
    public void A_countdown_that_ran_out_in_the_background_ends_on_the_next_frame()
    {
        var (host, _, listener) = Running(5000, resumeFlag: true);
        host.Frame();

        // A minute away far exceeds the 5 seconds left, yet the ending must be reported exactly
        // once.
        host.Background(TimeSpan.FromMinutes(1));
        host.Frame();

        Assert.Single(listener.Ended);
    }

    /// <summary>
    /// A null text means the label is hidden. When it stays, either dropping hours outright or
    /// hiding zero hours shortens the zeros to minutes and seconds.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, null)]
    [InlineData(true, false, false, "00:00:00")]
    [InlineData(true, true, false, "00:00")]
    [InlineData(true, false, true, "00:00")]
    public void Reset_hides_the_text_or_leaves_zeros(bool stayOnEnd, bool noHours, bool hideHours, string? shown)
    {
        var ticker = new TimeTicker { txt_time = new Label() };
        ticker.setStayOnEnd(stayOnEnd);
        ticker.setNoHours(noHours);
        ticker.SetHideHoursIfZero(hideHours);
        ticker.start();

        ticker.reset();

        Assert.Equal(shown != null, ticker.txt_time.Active);
        if (shown != null) Assert.Equal(shown, ticker.txt_time.Text);
        Assert.Equal(0, ticker.getCurrentTime());
    }

    /// <summary>
    /// 3725 seconds are 1 h 2 min 5 s: noHours cuts the hour off instead of turning it into 62
    /// minutes, while hideHours keeps it because it is not zero. With hideMins, 7 shrinks to
    /// seconds alone, but 245 has minutes to show and gets the full form unless hideHours is set
    /// too. Hours may grow to three digits, and negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "", "01:02:05")]
    [InlineData(3725, "noHours", "02:05")]
    [InlineData(3845, "", "01:04:05")]
    [InlineData(360000, "", "100:00:00")]
    [InlineData(245, "hideHours", "04:05")]
    [InlineData(3725, "hideHours", "01:02:05")]
    [InlineData(600, "hideHours", "10:00")]
    [InlineData(7, "hideMins", "07")]
    [InlineData(245, "hideMins", "00:04:05")]
    [InlineData(245, "hideMins hideHours", "04:05")]
    [InlineData(0, "", "00:00:00")]
    [InlineData(-5, "noHours", "00:00")]
    public void Formats_whole_seconds(long seconds, string flags, string expected)
    {
        var ticker = new TimeTicker();
        ticker.setNoHours(flags.Contains("noHours"));
        ticker.SetHideHoursIfZero(flags.Contains("hideHours"));
        ticker.SetHideMinsIfZero(flags.Contains("hideMins"));

        Assert.Equal(expected, ticker.createTimeString(seconds));
    }
}
