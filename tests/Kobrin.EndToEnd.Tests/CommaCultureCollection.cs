namespace Kobrin.EndToEnd.Tests;

/// <summary>
/// Tests that switch the process to <see cref="CommaCulture"/>: the switch reaches every thread that has not set
/// its own culture, so they run on their own, never beside tests that format numbers.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CommaCultureCollection
{
    public const string Name = "comma culture";
}
