namespace Kobrin.EndToEnd.Tests.AppFlow;

/// <summary>The app's flows share the static events of the game manager, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class AppFlowCollection
{
    public const string Name = "AppFlow";
}
