using Xunit;

namespace Loom.Desktop.Tests;

/// <summary>The tests that step the one engine of the process; they run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
