namespace Kobrin.Protocol.Session;

/// <summary>A sub-item of a feature switch.</summary>
public sealed class FeatureItems
{
    public string? name;
    public bool is_enable;
}
