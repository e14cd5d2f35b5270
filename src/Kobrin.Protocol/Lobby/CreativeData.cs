namespace Kobrin.Protocol.Lobby;

/// <summary>The creatives of a "creatives" reply.</summary>
public sealed class CreativeData
{
    public List<CreativeDetail>? creatives;
}
