namespace Kobrin.Server.Games;

/// <summary>Settings of the game server ("Kobrin:Games"); a template's own game rules override the first four.</summary>
public sealed class GameSettings
{
    public int GameTimerSeconds { get; set; } = 300;
    public int TotalMoves { get; set; } = 40;
    public int BonusTimeSeconds { get; set; } = 60;
    public int TurnTimerSeconds { get; set; } = 10;
    public int MaxSkips { get; set; } = 5;
    public double DiceSpeed { get; set; } = 350;
    public int MaxDiceOnScreen { get; set; } = 6;

    /// <summary>The first deal: a screen of dice with a few in reserve, the lead the train keeps over the strip.</summary>
    public int InitialTrainSize { get; set; } = 12;

    /// <summary>
    /// From one die of the strip to the next, in the units of "dice_Speed". The client lays its dice about 155
    /// apart on its phone-shaped screen; a little less keeps the deal ahead of the strip.
    /// </summary>
    public double DiceItemWidth { get; set; } = 150;

    /// <summary>The most one refill answer carries, so answers stay small; a client that needs more asks again.</summary>
    public int RefillSize { get; set; } = 8;

    public int EnemiesOnTrackPerColour { get; set; } = 2;
    public int EnemiesOnBasePerColour { get; set; } = 1;
    public int AdditionalEnemiesPerPuck { get; set; } = 2;

    /// <summary>Selections sent just before the clock ran out may arrive just after it.</summary>
    public int ClockGraceMs { get; set; } = 3000;

    public int AdProofMaxAgeSeconds { get; set; } = 900;

    /// <summary>Entries one player may pay for with watched ads in 24 hours.</summary>
    public int MaxAdEntriesPerDay { get; set; } = 20;

    /// <summary>A socket that has sent no authenticated message this long after it opened is closed.</summary>
    public int SocketSignInSeconds { get; set; } = 30;

    /// <summary>Sockets of one source address that have not yet authenticated; more are refused.</summary>
    public int MaxUnauthenticatedSocketsPerSource { get; set; } = 32;

    public int MaxFrameBytes { get; set; } = 64 * 1024;
}
