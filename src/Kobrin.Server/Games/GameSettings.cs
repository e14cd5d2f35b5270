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
    public int InitialTrainSize { get; set; } = 12;
    public int RefillSize { get; set; } = 8;

    /// <summary>Dealt values not yet used are capped, so a client cannot pull the whole train ahead of play.</summary>
    public int MaxTrainAhead { get; set; } = 24;

    public int EnemiesOnTrackPerColour { get; set; } = 2;
    public int EnemiesOnBasePerColour { get; set; } = 1;
    public int AdditionalEnemiesPerPuck { get; set; } = 2;

    /// <summary>Selections sent just before the clock ran out may arrive just after it.</summary>
    public int ClockGraceMs { get; set; } = 3000;

    public int AdProofMaxAgeSeconds { get; set; } = 900;
    public int MaxFrameBytes { get; set; } = 64 * 1024;
}
