using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using Xunit;

namespace MistyHarbour.Tests.Story.Save;

/// <summary>
/// Saves and the installation's record count the lines read by their place in the story, so a line added by a later
/// build goes after every line an earlier build shipped: none of those may move. Fixtures/Story/node-order-*.txt is
/// the order of an earlier build's story, one node id a line.
/// </summary>
public sealed class StoryNodeOrderTests
{
    [Theory]
    [InlineData("node-order-e8d9e8f.txt")]
    public void Every_line_an_earlier_build_shipped_keeps_its_place_in_the_story(string earlier)
    {
        var shipped = File.ReadAllLines(Fixture.Path("Story/" + earlier)).Where(line => line.Length > 0).ToArray();
        var root = ContentLocator.FindRoot()!;
        var story = StoryData.LoadJson(File.ReadAllText(Path.Combine(root, "AvgStory", "story.json")));
        var now = story!.storyNodeDataList.Select(node => node.id).ToArray();

        Assert.True(now.Length >= shipped.Length, "the story lost lines an earlier build shipped");
        for (var i = 0; i < shipped.Length; i++)
            Assert.True(shipped[i] == now[i], "line " + i + " was " + shipped[i] + " and is now " + now[i]);
    }
}
