using MistyHarbour.Boot;
using MistyHarbour.Pages.ClueCollection;
using MistyHarbour.Tests.Support;
using Xunit;

namespace MistyHarbour.Tests.Pages.ClueCollection;

/// <summary>Every wrong clue of a board says why it is wrong; a right clue may say nothing.</summary>
public sealed class ClueReasonCheckTests : IDisposable
{
    private readonly TempFolder content = new();

    public void Dispose() => content.Dispose();

    [Fact]
    public void Every_wrong_clue_of_the_shipped_boards_says_why()
    {
        Assert.Empty(new ClueReasonCheck().Check(ContentLocator.FindRoot()!));
    }

    [Theory]
    // is the clue the right pick, its reason, the fault (none: the board has its words)
    [InlineData(false, "clue_reason_oil", null)]
    [InlineData(false, "", "a wrong clue names no reason; the board would say only its general line (reason)")]
    [InlineData(false, "  ", "a wrong clue names no reason; the board would say only its general line (reason)")]
    [InlineData(true, "", null)]
    [InlineData(true, "clue_reason_pier", null)]
    public void A_wrong_clue_without_a_reason_fails_the_build(bool isCorrect, string reason, string? fault)
    {
        content.Write("ClueCollection/Chapter_0.prefab", $$"""
            { "$template": 1, "name": "Chapter", "rect": {}, "children": [ { "name": "Oil", "rect": {}, "components": [
              { "$type": "ClueNode", "nodeKey": "Clue_Oil", "isCorrect": {{(isCorrect ? "true" : "false")}}, "displayName": "clue_node_oil", "reason": "{{reason}}" } ] } ] }
            """);
        var faults = new ClueReasonCheck().Check(content.Path);
        if (fault == null)
            Assert.Empty(faults);
        else
            Assert.Equal(["ClueCollection/Chapter_0.prefab $.children[0].components[0] (Oil): " + fault], faults);
    }
}
