namespace Duskblade.Tests.Desktop;

/// <summary>
/// Tests that run the game's entry point inside the test process. Each run installs the
/// process-wide game context, so they must not overlap.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGameCollection
{
    public const string Name = "Game entry point in this process";
}
