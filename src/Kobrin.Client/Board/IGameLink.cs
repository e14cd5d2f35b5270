using Kobrin.Protocol.Game;

namespace Kobrin.Client.Board;

/// <summary>
/// What the board needs from the rest of the app: the connection, the popup stack, the unconfirmed dice list and
/// analytics. The session code implements it; the board never talks to the socket or the screens directly.
/// </summary>
public interface IGameLink
{
    bool IsOnline { get; }
    bool IsSocketAlive { get; }

    /// <summary>Name of the popup on top of the stack, or null when none is open.</summary>
    string? TopPopupName { get; }

    void ShowNetworkLost();

    /// <summary>Selections sent and not yet confirmed.</summary>
    int UnconfirmedCount { get; }

    /// <summary>Appends the selection to the unconfirmed list, saves the list, sends it and marks a dice request outstanding.</summary>
    void SendDiceSelection(DiceData selection);

    bool DiceTrainRequestOutstanding { get; set; }
    void SendDiceTrainRequest();

    /// <summary>The opening animation has finished: the game's start time goes to the server.</summary>
    void SendLetsPlay();

    /// <summary>
    /// The app is back from the background with the game still running: cover the board with the loading popup
    /// and either ask for bonus time (socket alive) or check the backend and reconnect.
    /// </summary>
    void ResumeFromBackground();

    void Track(string eventName, string value);

    /// <summary>Vibrates the device; false when it has no vibrator.</summary>
    bool Vibrate();
}
