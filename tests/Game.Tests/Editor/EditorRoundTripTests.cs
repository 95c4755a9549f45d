/*
 * Follows a text from the editor to the player. Each test copies the whole content folder, opens
 * the story project inside that copy in an EditorWorld and saves with the editor's own buttons.
 * The outcome is then read from outside the editor: from story.json, from the language tables
 * keyed by the source text, from the asset report on the clipboard, or from a game built on the
 * same copy. Steps that need a second world dispose the first one before opening it.
 */
using System.Text.Json;
using MistyHarbour.Boot;
using MistyHarbour.Editor;
using MistyHarbour.Story.Model;
using MistyHarbour.Tests.Story.Screen;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>
/// An author's round trip on a copy of the game's content: the demo's story project opened in the editor, a line
/// and an option written and saved, the content built from the copy and the new line played in the game.
/// </summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EditorRoundTripTests : IDisposable
{
    /// <summary>
    /// The text also serves as its own key in each language table.
    /// </summary>
    private const string NewLine = "潮水退了，码头上只剩一盏灯。";
    private const string NewOption = "走近那盏灯";

    /// <summary>
    /// The first code is the source language, whose table holds a new text as written; the other
    /// three get it marked as awaiting translation.
    /// </summary>
    private static readonly string[] Codes = ["zh-hans", "zh-hant", "en", "ja"];

    /// <summary>
    /// The random part gives each test its own folder, which matters because the copy fails on a
    /// file that already exists.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "round-trip-" + Guid.NewGuid().ToString("N")[..8]);

    public EditorRoundTripTests() => EditorWorld.Copy(ContentLocator.FindRoot()!, content);

    public void Dispose() => Directory.Delete(content, recursive: true);

    /// <summary>
    /// The project sits beside the Language folder of the same copy, so a save reaches the tables
    /// there and not the committed ones.
    /// </summary>
    private string Project => Path.Combine(content, "AvgStory");

    private string Table(string code) => Path.Combine(content, "Language", code + ".json");

    private static Dictionary<string, string> Read(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllBytes(path))!;

    [Fact]
    public void Saving_the_demo_project_without_an_edit_leaves_its_story_and_tables_as_committed_byte_for_byte()
    {
        var committed = ContentLocator.FindRoot()!;
        // The block closes the editor before the files are compared, so anything written on
        // closing would be noticed too.
        using (var world = new EditorWorld(project: Project))
        {
            world.Click("EditorHead/Save");
            // Files that were never written would also equal the committed ones, so the test first
            // makes sure that the save took place.
            Assert.Contains(world.Lines, e => e.Message.StartsWith("保存成功", StringComparison.Ordinal));
            Assert.Equal([], world.Errors);
        }

        // Comparing bytes also catches a change of key order, indentation or line endings, which
        // would show up as noise in an author's commit.
        Assert.Equal(File.ReadAllBytes(Path.Combine(committed, "AvgStory", "story.json")), File.ReadAllBytes(Path.Combine(Project, "story.json")));
        foreach (var code in Codes)
            Assert.Equal(File.ReadAllBytes(Path.Combine(committed, "Language", code + ".json")), File.ReadAllBytes(Table(code)));
    }

    /// <summary>After the first node: a line with its text, then an option node with one option; saved.</summary>
    private void WriteLineAndOption()
    {
        // Disposed when the method returns, so callers can open another world on the saved files.
        using var world = new EditorWorld(project: Project);
        // A new node goes after the selected one. The line therefore lands at index 1 and the
        // option node, added while the line is selected, at index 2; the tests rely on both.
        world.Click("Nodes/Tools/AddDialogue");
        world.Type("Windows/Dialogue/Text", NewLine);
        world.Click("Nodes/Tools/AddOption");
        world.Click("Windows/Option/AddOption");
        world.Type(world.Maker.optionEditWindow!.itemList![0].contentInput!, NewOption);
        world.Click("EditorHead/Save");
        Assert.Equal([], world.Errors);
    }

    /// <summary>
    /// Only the source language shows the plain text. The device language need not equal a table
    /// code: en-GB is served by the en table.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans", "zh-hans", false)]
    [InlineData("zh-Hant", "zh-hant", true)]
    [InlineData("en-GB", "en", true)]
    [InlineData("ja", "ja", true)]
    public void A_line_and_an_option_written_in_the_editor_play_in_the_game_in_the_source_language_and_marked_in_the_others(
        string deviceLanguage, string code, bool marked)
    {
        WriteLineAndOption();

        var nodes = StoryData.LoadJson(File.ReadAllBytes(Path.Combine(Project, "story.json"))).storyNodeDataList;
        Assert.Equal(NewLine, nodes[1].dialogueData.text);
        Assert.Equal(NewOption, Assert.Single(nodes[2].optionViewData.optionDataList).text);
        var table = Read(Table(code));
        var line = marked ? AwaitingTranslation.Marked(NewLine) : NewLine;
        var option = marked ? AwaitingTranslation.Marked(NewOption) : NewOption;
        Assert.Equal(line, table[NewLine]);
        Assert.Equal(option, table[NewOption]);

        using var game = new ScreenWorld(deviceLanguage: deviceLanguage, content: content);
        // Expected in each case, even when the game runs in the source language, because the build
        // looks at all the tables.
        Assert.Contains(game.Build.Warnings, w => w.Contains(NewLine, StringComparison.Ordinal) && w.Contains("awaits translation", StringComparison.Ordinal));
        // The first node's text is looked up in the table, as the screen shows the translation and
        // not the key.
        game.StepUntilText(table[nodes[0].dialogueData.text!]);
        game.NextLine();
        game.StepUntilText(line);
        game.NextLine();
        // The choice appears some frames after the line is passed, so the test steps until its
        // object is active and then one second more before reading the texts.
        game.Host.StepUntil(() => game.Driver.Find(ScreenWorld.Root + "TextOptions").ActiveSelf, "the new choice");
        game.Host.StepSeconds(1);
        Assert.Contains(option, game.Driver.VisibleTexts());
    }

    [Fact]
    public void A_text_changed_after_saving_stays_in_the_tables_and_the_asset_check_lists_it_as_unused_and_the_new_one_as_awaiting()
    {
        WriteLineAndOption();
        const string changed = "潮水退了。";
        using var world = new EditorWorld(project: Project);
        // The reopened editor has to select the written line first, or the typing would change
        // another node.
        world.Driver.Click(world.Maker.editorNodeItemList![1].contentBtn!);
        world.Type("Windows/Dialogue/Text", changed);
        world.Click("EditorHead/Save");
        world.Click("EditorHead/CheckAssets");

        var report = Loom.Clipboard.GetText();
        var at = report.IndexOf(AssetReport.AwaitingTextsHeading, StringComparison.Ordinal);
        var from = report.IndexOf(AssetReport.UnusedTextsHeading, StringComparison.Ordinal);
        // A missing heading gives -1, which fails this range in either position. It also fixes the
        // order that the two slices below depend on.
        Assert.InRange(at, 0, from - 1);
        var awaiting = report[at..from];
        var unused = report[from..];
        // The quotation marks make the search match a whole text, not a part of a longer one.
        Assert.Contains("\"" + NewLine + "\"", unused, StringComparison.Ordinal);
        Assert.DoesNotContain("\"" + changed + "\"", unused, StringComparison.Ordinal);
        Assert.DoesNotContain("门闩拉开了", unused, StringComparison.Ordinal); // a notice a result command names, not a dropped line
        // The index is that of the node in the story, counted from 0.
        Assert.Contains("\"" + changed + "\" index=1", awaiting, StringComparison.Ordinal);
        // The source language is absent from the list because its text needs no translation.
        Assert.Contains("(zh-hant, en, ja)", awaiting, StringComparison.Ordinal);
        Assert.DoesNotContain(AssetReport.MissingTextsHeading, report, StringComparison.Ordinal);
        foreach (var code in Codes)
        {
            var table = Read(Table(code));
            Assert.True(table.ContainsKey(NewLine), code + " keeps the text no line shows any more");
            Assert.True(table.ContainsKey(changed), code + " has the changed text");
        }
        Assert.Equal([], world.Errors);
    }
}
