/*
 * Runs the story editor on a copy of the story project that ships with the demo, to show that the
 * real content opens, plays and passes the text check. EditorWorld prepares a project folder, and
 * the callback swaps its content for the shipped one before the editor is used. The tests then
 * work through the editor's head buttons and compare with the shipped story.
 */
using MistyHarbour.Boot;
using MistyHarbour.Story.Model;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>The demo's own story project (the one the content build ships) in the editor.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DemoProjectTests : IDisposable
{
    private readonly EditorWorld world = new(project =>
    {
        // The prepared project is removed whole, so none of its files mix with the demo's; saving
        // afterwards writes to the copy and not to the shipped folder.
        Directory.Delete(project, true);
        EditorWorld.Copy(Path.Combine(ContentLocator.FindRoot()!, "AvgStory"), project);
    });

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_demo_project_opens_lists_every_node_and_saves_back_what_it_read()
    {
        var shipped = StoryData.LoadJson(File.ReadAllText(Path.Combine(ContentLocator.FindRoot()!, "AvgStory", "story.json")));

        Assert.Equal(shipped.storyNodeDataList.Select(n => n.id), world.Maker.editorNodeRenderDataList.Select(r => r.storyNodeData!.id));
        Assert.Equal([], world.Errors);
        world.Click("EditorHead/Save");

        // Compared with the loaded story written out again, so differences in layout within the
        // shipped file do not count, only lost or changed data.
        Assert.Equal(shipped.ToJson(), File.ReadAllText(world.StoryFile));
    }

    [Fact]
    public void A_test_play_of_the_timed_choice_shows_its_seconds_from_the_story_screens_own_keys()
    {
        // Takes the first option node with a countdown above zero; First fails the test if the
        // demo no longer has one.
        var row = world.Maker.editorNodeRenderDataList.First(r => r.storyNodeData!.type == StoryNodeType.Option
            && r.storyNodeData.optionViewData.optionDataList.Any(o => o.countDownTime > 0));
        // The row lies far below the list's visible part; selecting it is what its button does.
        world.Maker.OnClickItem(row);
        world.Click("EditorHead/PlayFromCurrent");
        var screen = (MistyHarbour.Story.Screen.StoryTellerUI)world.Maker.avgPlayer!.storyTeller!;
        var seconds = new System.Text.RegularExpressions.Regex(@"^\d+ 秒$");

        // Either option view may show the node, so the items of both are searched until an active
        // label reads as digits followed by " 秒".
        world.Host.StepUntil(() => new[] { screen.optionView!, screen.textOnlyOptionView! }.SelectMany(v => v.Items)
            .Any(item => item.countDownText is { SceneObject.ActiveInHierarchy: true } label && seconds.IsMatch(label.Text)), "the seconds of the timed option", 600);
        Assert.DoesNotContain(world.Errors, e => e.Contains(MistyHarbour.Story.Screen.OptionRenderer.SecondsLeftKey, StringComparison.Ordinal));
    }

    [Fact]
    public void The_asset_check_finds_every_text_of_the_demo_story_in_the_language_tables()
    {
        world.Click("EditorHead/CheckAssets");

        // Other assets may be reported missing here; what must not appear is the heading for
        // missing texts.
        Assert.StartsWith("以下资源缺失:", Loom.Clipboard.GetText(), StringComparison.Ordinal);
        Assert.DoesNotContain(MistyHarbour.Editor.AssetReport.MissingTextsHeading, Loom.Clipboard.GetText(), StringComparison.Ordinal);
        Assert.Equal([], world.Errors);
    }
}
