using MistyHarbour.Story.Model;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>The editor's portraits on a copy of the small fixture project with a figure template in its role folder.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class FigurePortraitTests : IDisposable
{
    /// <summary>A figure template beside the fixture's one picture in the role folder.</summary>
    private const string Figure = "keeper_figure.prefab";

    private readonly EditorWorld world = new(project => File.WriteAllText(Path.Combine(project, "Role", Figure), "{}"));

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_portrait_picker_offers_the_figure_templates_and_a_line_keeps_the_one_picked()
    {
        world.Click("Windows/Dialogue/Right/Select");
        world.Pick(Figure);
        world.Click("EditorHead/Save");

        var line = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(world.StoryFile))!["storyNodeDataList"]![0]!["dialogueData"]!;
        Assert.Equal(Figure, (string?)line["rightPortraitData"]!["path"]);
        Assert.Equal("keeper.png", (string?)line["leftPortraitData"]!["path"]);
        Assert.DoesNotContain(world.Errors, e => e.Contains(Figure, StringComparison.Ordinal));
    }

    /// <summary>
    /// A choice added after a line: the line's speaker asks, its pictures stay, and the figure of the speaker's
    /// place (the right here) stands beside the options, else the one figure the line shows.
    /// </summary>
    [Theory]
    [InlineData(null, "keeper.png")]
    [InlineData(Figure, Figure)]
    public void A_new_choice_takes_the_speaker_pictures_and_figure_of_the_line_before(string? speakersFigure, string expected)
    {
        if (speakersFigure != null)
        {
            world.Click("Windows/Dialogue/Right/Select");
            world.Pick(speakersFigure);
        }
        world.Click("Nodes/Tools/AddOption");
        world.Click("Windows/Option/AddOption");
        world.Type(world.Maker.optionEditWindow!.itemList![0].contentInput!, "上楼");
        world.Click("EditorHead/Save");

        var choice = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(world.StoryFile))!["storyNodeDataList"]![1]!;
        Assert.Equal((int)StoryNodeType.Option, (int)choice["type"]!);
        var view = choice["optionViewData"]!;
        Assert.Equal("守灯人", (string?)view["roleName"]);
        Assert.Equal(expected, (string?)view["portraitData"]!["path"]);
        Assert.Equal("sea.png", (string?)view["backgroundData"]!["path"]);
        Assert.Equal("守灯人", world.Find("Windows/Option/Role").GetComponent<Loom.UI.InputField>()!.Text);

        // Played from there, the choice stands with its figure beside it.
        world.Click("EditorHead/PlayFromCurrent");
        var options = world.Find("PlayStage").GetComponentsInChildren<MistyHarbour.Story.Screen.OptionView>(true);
        world.Host.StepUntil(() => world.Driver.IsShown("上楼"), "the new choice");
        Assert.Contains(options, o => o.optionPortraitItem is { SceneObject.ActiveInHierarchy: true });
    }
}
