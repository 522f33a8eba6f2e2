namespace Game.Tests;

/// <summary>
/// Tests that touch process-wide statics (the service registry, singleton instances) run one at a
/// time in this collection and clear what they use in their constructor; all other tests still run
/// in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticRegistryCollection
{
    public const string Name = "Static registry";
}
