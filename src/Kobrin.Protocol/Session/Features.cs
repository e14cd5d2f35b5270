namespace Kobrin.Protocol.Session;

/// <summary>A feature switched on or off by the server, with its sub-items.</summary>
public sealed class Features
{
    public string? name;
    public bool is_enable;
    public List<FeatureItems>? items;
}
