using Xunit;

namespace Loom.Tests;

/// <summary>Tests that touch the engine's static world run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
