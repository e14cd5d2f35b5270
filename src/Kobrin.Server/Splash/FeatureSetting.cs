namespace Kobrin.Server.Splash;

/// <summary>A feature switch of the app configuration, with its sub-items.</summary>
public sealed class FeatureSetting
{
    public string Name { get; set; } = "";
    public bool Enabled { get; set; } = true;
    public List<FeatureSetting> Items { get; set; } = [];
}
