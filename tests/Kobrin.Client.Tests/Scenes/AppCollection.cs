namespace Kobrin.Client.Tests.Scenes;

/// <summary>App-level tests share static events (the error and balance events of the game manager), so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class AppCollection
{
    public const string Name = "App";
}
