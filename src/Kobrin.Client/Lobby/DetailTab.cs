namespace Kobrin.Client.Lobby;

/// <summary>The tabs of the tournament detail popup.</summary>
public enum DetailTab
{
    Prizes,
    Rules,
    Tips,
}
