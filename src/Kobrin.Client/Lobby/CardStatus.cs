namespace Kobrin.Client.Lobby;

/// <summary>How a card is drawn, from the server's status and the unlock timer.</summary>
public enum CardStatus
{
    Live,
    Upcoming,
    /// <summary>Locked with the unlock condition written on the lock overlay.</summary>
    Locked,
    /// <summary>Locked, but a countdown to the unlock replaces the overlay.</summary>
    LockedCountdown,
}
