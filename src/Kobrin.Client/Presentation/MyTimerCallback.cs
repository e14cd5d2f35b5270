namespace Kobrin.Client.Presentation;

/// <summary>Told when a <see cref="TimeTicker"/> runs out; the name tells a listener's several timers apart.</summary>
public interface MyTimerCallback
{
    void timerEnded(string timeTickerName);
}
