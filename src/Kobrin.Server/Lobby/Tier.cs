namespace Kobrin.Server.Lobby;

/// <summary>The three tiers of templates (templates.tier), opened one after another.</summary>
public static class Tier
{
    public const string Gems = "GEMS";
    public const string Super = "SUPER";
    public const string Big = "BIG";
}
