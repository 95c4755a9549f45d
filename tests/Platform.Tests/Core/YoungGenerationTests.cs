/*
 * Checks that asking for a young collection really runs one, by the runtime's own generation 0
 * count, and adds exactly one to the counter.
 */
using Xunit;

namespace Loom.Tests.Core;

public class YoungGenerationTests
{
    [Fact]
    public void A_collection_asked_for_runs_at_once_and_is_counted()
    {
        var asked = YoungGeneration.Collections;
        var before = GC.CollectionCount(0);

        YoungGeneration.Collect();

        Assert.True(GC.CollectionCount(0) > before, "no young collection ran");
        Assert.Equal(asked + 1, YoungGeneration.Collections);
    }
}
