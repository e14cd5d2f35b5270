namespace Kobrin.Protocol.Lobby;

/// <summary>Games needed to unlock an offer.</summary>
public sealed class UnlockRule
{
    public offerCondition? condition;
}
