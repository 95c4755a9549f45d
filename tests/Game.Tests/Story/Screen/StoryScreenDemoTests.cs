/*
 * Checks the demo views of the story screen: how a command-line word picks a view, and where each
 * view brings the story to rest. Apart from the parsing test, each test builds a ScreenWorld,
 * steps its host until the wanted panel is active and then reads the state there. The using
 * declarations tear that world down at the end of each test.
 */
using MistyHarbour.Looks;
using MistyHarbour.Story.Player;
using MistyHarbour.Story.Save;
using MistyHarbour.Story.Screen;
using Xunit;

namespace MistyHarbour.Tests.Story.Screen;

[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class StoryScreenDemoTests
{
    /// <summary>
    /// A missing word falls back to the line view, and an unknown one such as "ending" gives null
    /// instead of a default. Both "line" and "Choice" are accepted, so a capital letter does not
    /// stop a match.
    /// </summary>
    [Theory]
    [InlineData(null, StoryDemoView.Line)]
    [InlineData("line", StoryDemoView.Line)]
    [InlineData("Choice", StoryDemoView.Choice)]
    [InlineData("backlog", StoryDemoView.Backlog)]
    [InlineData("pictures", StoryDemoView.Pictures)]
    [InlineData("ending", null)]
    public void The_demo_view_is_named_on_the_command_line(string? word, StoryDemoView? view) =>
        Assert.Equal(view, StoryScreenDemo.ParseView(word));

    [Theory]
    [InlineData(StoryDemoView.Choice, false)]
    [InlineData(StoryDemoView.Backlog, true)]
    public void The_demo_skips_the_lines_before_the_first_choice_as_read_and_waits_there(StoryDemoView view, bool backlogOpen)
    {
        using var world = new ScreenWorld(view);
        world.Host.StepUntil(() => world.Driver.Find(ScreenWorld.Root + "TextOptions").ActiveSelf, "the choice");
        world.Host.Step(2);

        // The skip must have gone off by the time the choice shows, and the three lines it passed
        // must still be in the history.
        Assert.False(AvgPlayer.SkipReadedAvgContent);
        Assert.Equal(3, HistoryChatMgr.historyChatData!.historyChatList.Count);
        Assert.Equal(backlogOpen, world.Driver.Find(ScreenWorld.Root + "Backlog").ActiveSelf);
    }

    [Fact]
    public void The_pictures_view_waits_at_the_first_choice_of_pictures_with_each_picture_shown()
    {
        using var world = new ScreenWorld(StoryDemoView.Pictures);
        var options = world.Driver.Find(ScreenWorld.Root + "Options");
        world.Host.StepUntil(() => options.ActiveSelf, "the choice of pictures");
        // The options become active before they have faded in, so the fade is waited out with a
        // small margin.
        world.Host.StepSeconds(OptionView.FadeInTime + 0.1);

        var list = options.GetComponent<OptionView>()!;
        Assert.Equal(2, list.Items.Count);
        Assert.All(list.Items, item => Assert.NotNull(item.optionImage!.Target!.Texture));
        Assert.False(world.Driver.Find(ScreenWorld.Root + "TextOptions").ActiveSelf);
    }

    [Fact]
    public void The_game_boots_with_the_story_screen_as_its_hidden_story_player()
    {
        using var world = new ScreenWorld(show: false);
        var player = MistyHarbour.Story.Segments.GameManager.inst!.avgPlayer!;
        Assert.IsType<StoryTellerUI>(player.storyTeller);
        Assert.False(player.SceneObject.ActiveSelf);
        // A sum of 0 means the index is -1: no node is current until a story is told.
        Assert.Equal(0, player.storyTeller!.CurrentNodeIndex + 1);
    }
}
