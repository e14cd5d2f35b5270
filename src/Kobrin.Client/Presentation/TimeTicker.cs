using System.Globalization;
using Kobrin.Engine;

namespace Kobrin.Client.Presentation;

/// <summary>
/// A countdown shown as h:mm:ss or mm:ss, with a per-frame listener of the remaining whole seconds and an
/// end listener. With <see cref="updateTimerOnApplicationResume"/> set, time spent in the background or while
/// the ticker was switched off comes off the countdown, measured on the wall clock.
/// </summary>
public class TimeTicker : Node
{
    /// <summary>Seconds the countdown lasts. Kept in double: a float sum of frame times drifts by seconds over an hours-long countdown.</summary>
    public double time;
    /// <summary>Seconds counted so far.</summary>
    public double totalTime;
    public Label? txt_time;
    public bool startTimer;
    public bool stayOnEnd;
    public bool noHours;
    public bool hideHoursIfZero;
    public bool hideMinsIfZero;
    public bool updateTimerOnApplicationResume;
    /// <summary>Wall-clock 100-ns ticks when the app left or the ticker was switched off; 0 when none is pending.</summary>
    public long timeStampOnPause;
    public MyTimerCallback? myTimerCallback;
    public string timeTickerName = "";
    public IntermediateTimeCallback? intermediateCallback;

    // Made from the shown seconds only when somebody asks: a running countdown hands its label characters instead.
    private string? text = "";
    private long shownSeconds = -1;
    private Host? listening;

    public TimeTicker(string? name = null) : base(name) { }

    public void setTime(double miliSeconds) => time = miliSeconds / 1000d;

    public void setMyTimerCallback(MyTimerCallback? callback, string tickerName)
    {
        myTimerCallback = callback;
        timeTickerName = tickerName ?? "";
    }

    public void SetIntermediateCallback(IntermediateTimeCallback? intermediateTime) => intermediateCallback = intermediateTime;

    public void setStayOnEnd(bool value) => stayOnEnd = value;
    public void setNoHours(bool value) => noHours = value;
    public void SetHideHoursIfZero(bool isHide) => hideHoursIfZero = isHide;
    public void SetHideMinsIfZero(bool isHide) => hideMinsIfZero = isHide;
    public void SetUpdateTimerOnResume(bool value) => updateTimerOnApplicationResume = value;
    public bool isStayOnEnd() => stayOnEnd;
    public bool isRunningNow() => startTimer;

    public double getTime() => time;
    public double getCurrentTime() => totalTime;
    public double getCurrentTime_float() => time - totalTime;
    public void setCurrentTime(double value) => totalTime = value;
    public string getText() => text ??= createTimeString(shownSeconds);
    public string getAdsType() => timeTickerName;

    public void setTimeText(string sss)
    {
        text = sss ?? "";
        if (txt_time is not null) txt_time.Text = text;
    }

    public void start()
    {
        totalTime = 0;
        startTimer = true;
        shownSeconds = -1;
        ShowText(true);
        Listen();
        if (updateTimerOnApplicationResume) TakeStamp();
    }

    /// <summary>Stops counting and keeps the time shown.</summary>
    public void stop() => startTimer = false;

    public void reset()
    {
        totalTime = 0;
        startTimer = false;
        shownSeconds = -1;
        if (stayOnEnd)
        {
            setTimeText(noHours || hideHoursIfZero ? "00:00" : "00:00:00");
            ShowText(true);
        }
        else ShowText(false);
    }

    /// <summary>Formats whole seconds (the parameter's name is historical) with the ticker's format flags.</summary>
    public string createTimeString(long miliSeconds)
    {
        Span<char> shown = stackalloc char[MaxTimeLength];
        return new string(shown[..WriteTime(miliSeconds, shown)]);
    }

    /// <summary>"hh:mm:ss" of the longest count a long holds.</summary>
    private const int MaxTimeLength = 32;

    /// <summary>Writes what <see cref="createTimeString"/> returns into <paramref name="into"/> and gives its length.</summary>
    private int WriteTime(long seconds, Span<char> into)
    {
        long s = Math.Max(0, seconds);
        long h = s / 3600, m = s % 3600 / 60, sec = s % 60;
        var n = 0;
        // Seconds alone only when there is nothing bigger to hide: a countdown with minutes left keeps them.
        if (!(hideMinsIfZero && h == 0 && m == 0))
        {
            if (!(noHours || (hideHoursIfZero && h == 0)))
            {
                n += Pair(h, into[n..]);
                into[n++] = ':';
            }
            n += Pair(m, into[n..]);
            into[n++] = ':';
        }
        return n + Pair(sec, into[n..]);

        static int Pair(long value, Span<char> to)
        {
            value.TryFormat(to, out var written, "00", CultureInfo.InvariantCulture);
            return written;
        }
    }

    /// <summary>Switches the ticker on or off; a running ticker with the resume flag charges the time it was off.</summary>
    public void SetActive(bool active)
    {
        if (active == Active) return;
        if (!active)
        {
            if (startTimer && updateTimerOnApplicationResume) TakeStamp();
            Active = false;
            return;
        }
        Active = true;
        if (startTimer && updateTimerOnApplicationResume) ChargeTimeAway();
    }

    public override void Update(double dt)
    {
        Listen();
        if (!startTimer) return;
        totalTime += dt;
        if (time > totalTime)
        {
            long remaining = (long)(time - totalTime);
            intermediateCallback?.intermediateTime(remaining);
            // The text changes once a second; formatting it only then keeps steady frames free of garbage.
            if (remaining != shownSeconds)
            {
                shownSeconds = remaining;
                text = null;
                Span<char> shown = stackalloc char[MaxTimeLength];
                txt_time?.SetText(shown[..WriteTime(remaining, shown)]);
            }
            return;
        }
        reset();
        myTimerCallback?.timerEnded(timeTickerName);
    }

    protected override void OnDestroy()
    {
        if (listening is null) return;
        listening.Paused -= OnAppPaused;
        listening.Resumed -= OnAppResumed;
        listening = null;
    }

    private void Listen()
    {
        if (listening is not null || Host is not { } host) return;
        listening = host;
        host.Paused += OnAppPaused;
        host.Resumed += OnAppResumed;
    }

    private void OnAppPaused()
    {
        if (startTimer && ActiveInHierarchy) TakeStamp();
    }

    private void OnAppResumed()
    {
        if (startTimer && updateTimerOnApplicationResume && ActiveInHierarchy) ChargeTimeAway();
    }

    private void TakeStamp()
    {
        if (Host is { } host) timeStampOnPause = host.Clock.Ticks;
    }

    private void ChargeTimeAway()
    {
        if (timeStampOnPause == 0 || Host is not { } host) return;
        long away = Math.Max(0, host.Clock.Ticks - timeStampOnPause);
        // Charged once: a second resume without a new departure takes nothing more.
        timeStampOnPause = 0;
        time -= Math.Ceiling(away / (double)TimeSpan.TicksPerMillisecond) / 1000d;
    }

    private void ShowText(bool visible)
    {
        if (txt_time is not null) txt_time.Active = visible;
    }
}
