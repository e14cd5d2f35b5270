namespace Kobrin.EndToEnd.Tests.Game;

/// <summary>
/// The games run one at a time: each drives its own server and clock hard, and a scene left behind would meet the
/// next. The app's balance and error events are process-wide, so no other collection's app runs beside these.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
