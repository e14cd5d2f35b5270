namespace Kobrin.Client.Lobby;

/// <summary>
/// What a reward flight pays out, which decides what it asks of the server once it has landed: a prize's flight
/// asks only for the fresh balances, and never for anything that pays again.
/// </summary>
public enum FlightOrigin
{
    /// <summary>A prize collected on the leaderboard: the balances, and whether another prize still waits.</summary>
    Leaderboard,

    /// <summary>A prize collected on a row of the game history: the balances.</summary>
    History,

    /// <summary>Gems an offer's popup was granted (the pot, the daily reward, a gift box): the balances.</summary>
    Offer,
}
