namespace Kobrin.EndToEnd.Tests.AppFlow;

/// <summary>
/// The app's flows share the static events of the game manager with every other app in this process, so they
/// run one at a time and never beside another collection's app.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppFlowCollection
{
    public const string Name = "AppFlow";
}
