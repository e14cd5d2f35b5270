namespace Kobrin.Protocol.Lobby;

/// <summary>Qualifying games played and needed.</summary>
public sealed class offerCondition
{
    public string? text;
    public int game_played;
    public int min_game_play_needed;
}
