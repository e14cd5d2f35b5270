namespace Kobrin.Client.Lobby;

/// <summary>The tier a template belongs to, read from its header text.</summary>
public enum TemplateTier
{
    /// <summary>The always-open gems tier that leads to super cash.</summary>
    Gems,
    /// <summary>Super cash: opens after the qualifying games of the gems tier.</summary>
    SuperCash,
    /// <summary>Every other header; the client treats it as the big-cash tier.</summary>
    BigCash,
}
