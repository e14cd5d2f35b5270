namespace Kobrin.Client.Tests.Board;

/// <summary>The game controller is a process-wide singleton, so game scenes in tests never overlap.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BoardCollection
{
    public const string Name = "Game scene";
}
