/*
 * Carries the times of "letsPlayResponse"; "delay_time" means nothing without the unit beside it.
 */
namespace Kobrin.Protocol.Game;

public class StartTimeData
{
    public long game_start_time;
    public long server_received_time;
    public double delay_time;
    public string? delay_time_unit;
    public long last_sync_time;
}
