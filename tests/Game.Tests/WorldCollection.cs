using Xunit;

namespace MistyHarbour.Tests;

/// <summary>Tests that touch the game's static services run one at a time in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WorldCollection
{
    public const string Name = "World";
}
