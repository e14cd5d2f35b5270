/*
 * Pairs a delay with its unit as StartTimeData does, without the start time.
 */
namespace Kobrin.Protocol.Game;

public class SyncTimeData
{
    public long server_received_time;
    public double delay_time;
    public string? delay_time_unit;
}
