/*
 * Calls two routines directly on the editor object, with no button involved: ReadTestJson and then
 * TestInject. They turn a small JSON list of lines into dialogue nodes, with position and color
 * taken from a style table by role, and the result is checked in memory and in the story file.
 */
using Loom.Content;
using MistyHarbour.Editor;
using Xunit;

namespace MistyHarbour.Tests.Editor;

[Collection(WorldCollection.Name)]
public sealed class DeveloperRoutinesTests
{
    [Fact]
    public void The_hand_run_routines_answer_on_the_editor_itself()
    {
        using var world = new EditorWorld();
        // The second line has no id, and its role has no entry in the style table below.
        world.Maker.testText = new TextAsset("lines", "[{\"role\":\"月\",\"text\":\"灯还亮着。\",\"id\":\"lamp\"},{\"role\":\"岚\",\"text\":\"雾来了。\"}]"u8.ToArray());
        world.Maker.speakerStyles = new SpeakerStyleTable { styles = [new SpeakerStyle { roles = ["月"], rolePos = 1, color = "#FFE0A0" }] };

        world.Maker.ReadTestJson();
        world.Maker.TestInject();
        world.Host.Step();

        var nodes = world.Maker.storyData!.storyNodeDataList;
        Assert.Equal(["月", "岚"], nodes.Select(n => n.dialogueData.role));
        Assert.Equal("lamp", nodes[0].id);
        // "月" gets position 1 from its style, while "岚" matches no style and stays at 0.
        Assert.Equal([1, 0], nodes.Select(n => n.dialogueData.rolePos));
        Assert.Equal("#FFE0A0", nodes[0].dialogueData.color);
        // No save button is clicked, so the routines themselves must have written the file.
        var saved = File.ReadAllText(world.StoryFile);
        Assert.Contains("灯还亮着。", saved, StringComparison.Ordinal);
        Assert.Contains("#FFE0A0", saved, StringComparison.Ordinal);
    }
}
