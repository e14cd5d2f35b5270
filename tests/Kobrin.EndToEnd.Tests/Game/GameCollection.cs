namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>The games run one at a time: each drives its own server and clock hard, and a scene left behind would meet the next.</summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
