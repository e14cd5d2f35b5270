namespace Kobrin.Client.ServerLink;

/// <summary>
/// What <see cref="NetworkHandler"/> knows of its connection, one phase at a time.
/// <list type="bullet">
/// <item><see cref="Online"/> → <see cref="NetworkLost"/>: the lobby monitor finds the device offline, or the game
/// monitor finds the game's socket gone outside the lobby; either opens the network-lost popup once.</item>
/// <item>any → <see cref="Closed"/>: <see cref="NetworkHandler.CloseConnection"/> closes the game's socket on purpose.</item>
/// <item><see cref="NetworkLost"/>, <see cref="Closed"/> → <see cref="Online"/>: the socket is asked for
/// (<see cref="NetworkHandler.ConnectSocket"/>), opens or reopens; the lobby monitor starts, stops, or finds the
/// network back; the game monitor finds the socket alive under a network-lost popup.</item>
/// </list>
/// Outside <see cref="Online"/> the monitors count the connection as lost. What the game waits to hear back is
/// not a phase (several answers can be outstanding in any of them): see <see cref="PendingAnswers"/>.
/// </summary>
public enum ConnectionPhase
{
    Online,
    NetworkLost,
    Closed,
}
