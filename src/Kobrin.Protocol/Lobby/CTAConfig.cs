namespace Kobrin.Protocol.Lobby;

/// <summary>A struck-out former fee shown before the entry fee.</summary>
public sealed class CTAConfig
{
    public string? type;
    public double crossed_value;
}
