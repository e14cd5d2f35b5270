namespace Kobrin.Client.ServerLink;

/// <summary>What the connection code asks of the running game and of the scene flow; the game session sets it.</summary>
public interface IGameSessionHooks
{
    /// <summary>A game controller exists and its state is not None.</summary>
    bool HasRunningGame { get; }

    /// <summary>Puts the game into its Paused state.</summary>
    void PauseGame();

    /// <summary>Resumes an unfinished game the app was started into (called on the main thread).</summary>
    void CheckDirectGameLunch();

    /// <summary>Play again after a watched video: the dice-loading screen, then the game entered directly after a second.</summary>
    void PlayAgainAfterVideo();

    /// <summary>Play again: the join-lobby animation screen.</summary>
    void PlayAgain();
}
