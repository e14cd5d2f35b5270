namespace Kobrin.EndToEnd.Tests.Lobby;

/// <summary>The app reports balances through a process-wide event, so whole-app tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LobbyAppCollection
{
    public const string Name = "Lobby app";
}
