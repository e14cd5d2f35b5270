namespace Kobrin.Protocol.Lobby;

/// <summary>One creative: its kind ("STICKER"), the places it is shown ("LOBBY_TOP_BANNER", …) and its picture and link.</summary>
public sealed class CreativeDetail
{
    public string? category;
    public List<string>? location;
    public ConfigData? config;
}
