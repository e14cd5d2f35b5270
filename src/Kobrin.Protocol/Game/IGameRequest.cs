namespace Kobrin.Protocol.Game;

/// <summary>A player's message to the game server: it names its player by access token and its game by tournament.</summary>
public interface IGameRequest
{
    string? AccessToken { get; }

    int TournamentId { get; }
}
