namespace Kobrin.Client.Board;

/// <summary>The board game's state; the numbers are the ones the rest of the app stores and compares.</summary>
public enum GameState
{
    Joined = 0,
    Started = 1,
    Ended = 2,
    None = 3,
    Paused = 4,
}
