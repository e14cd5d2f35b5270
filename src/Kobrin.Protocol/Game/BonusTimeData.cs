namespace Kobrin.Protocol.Game;

/// <summary>Bonus time in milliseconds: the budget for time spent disconnected, and how much of it is used.</summary>
public class BonusTimeData
{
    public long total_bonus_time;
    public long bonus_time_used;
}
