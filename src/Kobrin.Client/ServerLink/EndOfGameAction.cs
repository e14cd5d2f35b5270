namespace Kobrin.Client.ServerLink;

/// <summary>The pending end-of-game actions that the end-of-game monitor retries until their answer arrives.</summary>
public static class EndOfGameAction
{
    public const string ScoreSubmit = "ScoreSubmit";
    public const string LeaderboardClickAtEnd = "LeaderboardClickAtEnd";
    public const string CloseClickAtEnd = "CloseClickAtEnd";
    public const string PlayagainClickAtEnd = "PlayagainClickAtEnd";
}
