/*
 * Edits sounds, the stop switch, the transition and a portrait through the editor's own controls,
 * then checks what reaches the story file. Every test starts from a new EditorWorld whose project
 * has been given two sound files. Clicks change the first node, which is selected on opening, and
 * SavedFirstLine saves and parses the file, so both the screen and the stored value are checked.
 */
using System.Text.Json.Nodes;
using MistyHarbour.Tests.Framework.Sound;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>The detail window's sounds and stop switch and the background panel's transition, edited by clicks and saved.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class DetailEditingTests : IDisposable
{
    /// <summary>
    /// The sounds are written before the editor is used, so the picker finds them in the project's
    /// Sound folder.
    /// </summary>
    private readonly EditorWorld world = new(project =>
    {
        var sounds = Directory.CreateDirectory(Path.Combine(project, "Sound")).FullName;
        File.WriteAllBytes(Path.Combine(sounds, "tide.wav"), SoundClips.Wave(0.3));
        File.WriteAllBytes(Path.Combine(sounds, "bell.wav"), SoundClips.Wave(0.2));
    });

    public void Dispose() => world.Dispose();

    /// <summary>The first node's line as the saved file holds it.</summary>
    private JsonNode SavedFirstLine()
    {
        // Saving is part of the helper, so each call reflects the clicks made so far; a node
        // fetched earlier is an old snapshot and has to be fetched again.
        world.Click("EditorHead/Save");
        return JsonNode.Parse(File.ReadAllText(world.StoryFile))!["storyNodeDataList"]![0]!["dialogueData"]!;
    }

    /// <summary>
    /// Reads the label found at a path in the editor's object tree; a path without a label fails
    /// the test.
    /// </summary>
    private string Caption(string path) => world.Find(path).GetComponent<Loom.UI.Label>()!.Text;

    [Fact]
    public void Both_sound_buttons_pick_from_the_sound_folder_under_one_title_and_clear_again()
    {
        Assert.Equal("BGM", Caption("Windows/Detail/Bgm/Caption"));
        Assert.Equal("进入\r\n音效", Caption("Windows/Detail/EnterSound/Caption"));

        world.Click("Windows/Detail/Bgm/Pick");
        Assert.True(world.Driver.IsShown("选择BGM"));
        world.Pick("tide.wav");
        world.Click("Windows/Detail/EnterSound/Pick");
        // The sound effect picker carries the same title as the music picker, and the test holds
        // it to that.
        Assert.True(world.Driver.IsShown("选择BGM"));
        world.Pick("bell.wav");
        Assert.Contains("tide.wav", world.Driver.VisibleTexts());
        Assert.Contains("bell.wav", world.Driver.VisibleTexts());

        var line = SavedFirstLine();
        Assert.Equal("tide.wav", (string?)line["bgm"]);
        Assert.Equal("bell.wav", (string?)line["enterSound"]);

        world.Click("Windows/Detail/Bgm/Clear");
        Assert.DoesNotContain("tide.wav", world.Driver.VisibleTexts());
        line = SavedFirstLine();
        // Clearing stores an empty string and keeps the key in the file, and the other sound is
        // not touched.
        Assert.Equal("", (string?)line["bgm"]);
        Assert.Equal("bell.wav", (string?)line["enterSound"]);
    }

    [Fact]
    public void The_stop_switch_and_the_transition_are_written_and_the_transition_serves_both_layers()
    {
        Assert.False((bool)SavedFirstLine()["stopBgmWhenNotSet"]!);

        world.Click("Windows/Detail/StopBgm");
        world.Click("Windows/Dialogue/Background/Transition/Dropdown");
        // Steps the host after choosing the entry, before the line is saved.
        world.Driver.Click("左入");
        world.Host.Step();

        var line = SavedFirstLine();
        Assert.True((bool)line["stopBgmWhenNotSet"]!);
        // One dropdown serves both pictures: the entry "左入" is stored as 2 for the background and
        // for the foreground.
        Assert.Equal(2, (int)line["backgroundData"]!["ctrl"]!);
        Assert.Equal(2, (int)line["foregroundData"]!["ctrl"]!);

        // Another node and back: the switch and the dropdown show what the line holds.
        world.Driver.Click(world.Maker.editorNodeItemList![2].SceneObject);
        world.Driver.Click(world.Maker.editorNodeItemList![0].SceneObject);
        Assert.True(world.Find("Windows/Detail/StopBgm").GetComponent<Loom.UI.Toggle>()!.IsOn);
        Assert.Contains("左入", world.Driver.VisibleTexts());
    }

    [Fact]
    public void A_portraits_reverse_mirrors_its_picture_and_its_player_switch_marks_it_both_saved()
    {
        const string slot = "Windows/Dialogue/Right/";
        world.Click(slot + "Select");
        world.Pick("keeper.png");
        var picture = world.Find(slot + "Portrait/Picture").GetComponent<Loom.UI.RawImage>()!;
        // The full picture, from 0 to 1 in both directions.
        Assert.Equal(new Loom.Rect(0, 0, 1, 1), picture.UvRect);
        Assert.False(world.Find(slot + "Portrait/PlayerMark").ActiveSelf);

        world.Click(slot + "Reverse");
        world.Click(slot + "IsPlayer");
        // Mirrored by starting at 1 with a width of -1, so the picture is read from right to left
        // while its height stays as it was.
        Assert.Equal(new Loom.Rect(1, 0, -1, 1), picture.UvRect);
        Assert.True(world.Find(slot + "Portrait/PlayerMark").ActiveSelf);
        var right = SavedFirstLine()["rightPortraitData"]!;
        Assert.Equal("keeper.png", (string?)right["path"]);
        Assert.True((bool)right["reverse"]!);
        Assert.True((bool)right["isPlayer"]!);

        // Clicking again turns off only the player mark; the reverse setting must survive, which
        // shows that the two switches are stored separately.
        world.Click(slot + "IsPlayer");
        Assert.False(world.Find(slot + "Portrait/PlayerMark").ActiveSelf);
        right = SavedFirstLine()["rightPortraitData"]!;
        Assert.True((bool)right["reverse"]!);
        Assert.False((bool)right["isPlayer"]!);
    }
}
