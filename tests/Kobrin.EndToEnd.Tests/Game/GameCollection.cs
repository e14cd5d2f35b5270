namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>One game scene at a time in this process: the board keeps its open controller in one static place.</summary>
[CollectionDefinition(Name)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
