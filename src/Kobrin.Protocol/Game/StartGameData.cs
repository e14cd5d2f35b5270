/*
 * Holds the text that the "connect" frame carries in its "data".
 */
namespace Kobrin.Protocol.Game;

public class StartGameData
{
    public string? message;
}
