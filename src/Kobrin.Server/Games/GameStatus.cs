/*
 * Splits games into running and ended; GameRowUpdate stores that as text.
 */
namespace Kobrin.Server.Games;

public enum GameStatus
{
    Running = 0,
    Ended = 1,
}
