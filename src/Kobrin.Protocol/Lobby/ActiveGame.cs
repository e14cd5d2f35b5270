namespace Kobrin.Protocol.Lobby;

/// <summary>The game still running on the server.</summary>
public sealed class ActiveGame
{
    public int tournament_id;
    public int template_id;
}
