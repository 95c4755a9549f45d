/*
 * Drives the story editor by clicking and typing as a user would and checks the node list, the
 * edit windows, the saved story and the asset report. Each test has its own copy of a project with
 * three nodes: "start", "check" and "end". The tool buttons act on the selected node, so the order
 * of clicks decides where new nodes land and which node the fields change. The long session test
 * compares the saved file with a golden file.
 */
using Loom;
using MistyHarbour.Editor;
using MistyHarbour.Story.Model;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>The editor driven through its own buttons and fields, on a copy of the small fixture project.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class EditingTests : IDisposable
{
    /// <summary>
    /// Read from the test output folder, so the fixture must be copied there when the tests are
    /// built.
    /// </summary>
    private static readonly string Golden = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Editor", "golden-story.json");

    private readonly EditorWorld world = new();

    public void Dispose() => world.Dispose();

    private AvgMaker Maker => world.Maker;

    /// <summary>
    /// Selects a node the way a user does, by clicking its row's content button; the index is the
    /// row's place in the list.
    /// </summary>
    private void SelectRow(int index) => world.Driver.Click(Maker.editorNodeItemList![index].contentBtn!);

    [Fact]
    public void Opening_lists_the_nodes_and_selects_the_first_one()
    {
        Assert.Equal(["start", "check", "end"], Maker.editorNodeRenderDataList.Select(r => r.storyNodeData!.id));
        Assert.Same(Maker.editorNodeRenderDataList[0], Maker.CurSelectedNode);
        Assert.Contains("灯还亮着。", world.Driver.VisibleTexts());
        Assert.True(world.Find("Windows/Dialogue").ActiveSelf);
        Assert.False(world.Find("Windows/Jump").ActiveSelf);
        // The selected row is marked in yellow: red 255, green 235 and blue 4 out of 255.
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), Maker.editorNodeItemList![0].selectBg!.Color);
        Assert.Equal([], world.Errors);
    }

    [Fact]
    public void A_session_of_clicks_saves_the_golden_story_and_copies_the_asset_report()
    {
        // A dialogue line after the first node: it takes the first node's look.
        world.Click("Nodes/Tools/AddDialogue");
        // A new node goes right after the selected one, here index 0, and becomes the selection,
        // so the typing that follows changes the new node.
        Assert.Equal(1, Maker.editorNodeRenderDataList.IndexOf(Maker.CurSelectedNode!));
        world.Type("Windows/Dialogue/Role", "旅人");
        world.Type("Windows/Dialogue/Text", "风从海上来。\n灯影摇晃。");
        world.Driver.Click(world.Find("Windows/Dialogue/Position/Center"));
        world.Type("Windows/Detail/Results/Field", "a = 1;b + 2");
        world.Click("Windows/Dialogue/Right/Select");
        world.Pick("keeper.png");
        world.Click("Windows/Dialogue/Background/ChangeBackground");
        // A picture picked from the user's folder is copied into the project; this one arrives in
        // Background as "sea (1).png", as checked below.
        world.Pick("User", "sea.png");
        world.Click("Windows/Dialogue/Background/ClearForeground");
        Assert.Equal("旅人", Maker.editorNodeItemList![1].roleText!.Text);

        // An option node with two options, the first deleted again.
        world.Click("Nodes/Tools/AddOption");
        world.Click("Windows/Option/AddOption");
        world.Click("Windows/Option/AddOption");
        var options = world.Maker.optionEditWindow!.itemList!;
        world.Type("Windows/Option/Role", "月");
        // After this delete, index 0 stands for the remaining option, which the lines below fill
        // in.
        world.Driver.Click(options[0].deleteBtn!);
        world.Type(options[0].contentInput!, "上楼");
        world.Type(options[0].jumpToInput!, "end");
        world.Type(options[0].countDownInput!, "2.5");
        world.Type(options[0].expressionInputField!.inputField!, "follow = 1");
        world.Click("Windows/Option/Portrait/Select");
        world.Pick("User", "lighthouse.png");

        // A jump node with three judges, the second deleted, marked as an end.
        world.Click("Nodes/Tools/AddJump");
        for (var i = 0; i < 3; i++)
            world.Click("Windows/Jump/AddJudge");
        // All three judges are filled before the middle one is deleted, so the golden file shows
        // whether the first and the third keep their own values.
        var judges = world.Maker.jumpEditWindow!.itemList!;
        world.Type(judges[0].expressionInput!, "follow = 1");
        world.Type(judges[0].targetInput!, "end");
        world.Type(judges[1].expressionInput!, "never");
        world.Type(judges[2].targetInput!, "start");
        world.Driver.Click(judges[1].deleteBtn!);
        world.Click("Nodes/Tools/SetEnd");
        // Row 3 is the jump node: the order is now "start", the new line, the option node, the
        // jump node, "check" and "end".
        world.Type(Maker.editorNodeItemList![3].story_node_id_text!, "choose");

        world.Click("EditorHead/Save");
        world.Click("EditorHead/CheckAssets");

        // The whole text is compared, so any change in the saved format or in a default value
        // shows up here and needs a new golden file.
        Assert.Equal(File.ReadAllText(Golden), File.ReadAllText(world.StoryFile));
        Assert.True(File.Exists(Path.Combine(world.Project, "Background", "sea (1).png")));
        Assert.True(File.Exists(Path.Combine(world.Project, "Role", "lighthouse.png")));
        // The cleared foreground names the blank picture, which this small project lacks; the lines and the
        // traveller are in none of the game's language tables.
        const string all = " (zh-hant, zh-hans, en, ja)";
        // Indexes are places in the edited list: three nodes were inserted ahead of "end", which
        // moves it from 2 to 5.
        var report = "以下资源缺失:\r\nBlank.png\r\ngone.png\r\nmissing.wav\r\n---------\r\n详细缺失信息：\r\nBlank.png index=1\r\nBlank.png index=2\r\ngone.png index=5\r\nmissing.wav index=5"
            + "\r\n---------\r\n" + AssetReport.MissingTextsHeading
            + "\r\n\"灯还亮着。\" index=0 \"start\" text" + all
            + "\r\n\"风从海上来。\n灯影摇晃。\" index=1 \"\" text" + all
            + "\r\n\"旅人\" index=1 \"\" role" + all
            + "\r\n\"雾散了。\" index=5 \"end\" text" + all;
        Assert.Equal(report, Clipboard.GetText());
        Assert.True(world.Driver.IsShown(AssetReport.Title));
        // Only a failed save is ruled out here, not every error.
        Assert.DoesNotContain(world.Errors, e => e.Contains("保存失败", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_with_nothing_selected_does_nothing_and_after_a_delete_no_window_shows_a_node()
    {
        // The first node is selected on opening, so this click does delete it, leaving two of
        // three. The second click below is the one made with nothing selected, and the count stays
        // at 2.
        world.Click("Nodes/Tools/Delete");
        Assert.Equal(2, Maker.storyData!.storyNodeDataList.Count);
        Assert.Null(Maker.CurSelectedNode);
        Assert.False(world.Find("Windows/Dialogue").ActiveSelf);
        Assert.False(world.Find("Windows/Jump").ActiveSelf);
        world.Click("Nodes/Tools/Delete");
        Assert.Equal(2, Maker.storyData.storyNodeDataList.Count);
        // With no selection to insert after, the new node goes to the front, at index 0.
        world.Click("Nodes/Tools/AddJump");
        Assert.Equal(StoryNodeType.Jump, Maker.storyData.storyNodeDataList[0].type);
    }

    [Fact]
    public void Selecting_a_jump_node_shows_its_judges_and_hides_the_dialogue_windows()
    {
        // Row 1 is the node "check", a jump node whose first judge has the condition "lamp = 1".
        SelectRow(1);
        Assert.True(world.Find("Windows/Jump").ActiveSelf);
        Assert.False(world.Find("Windows/Dialogue").ActiveSelf);
        Assert.False(world.Find("Windows/Detail").ActiveSelf);
        Assert.Equal("lamp = 1", Maker.jumpEditWindow!.itemList![0].expressionInput!.Text);
    }

    [Fact]
    public void The_folder_buttons_open_the_project_in_the_file_manager_and_pick_a_project_folder()
    {
        world.Click("EditorHead/OpenFolder");
        Assert.Equal(Path.GetFullPath(world.Project), Application.LastOpenedFolder);

        // An unsaved change, made so that the count of three nodes at the end shows that the
        // project was read again from disk.
        world.Click("Nodes/Tools/AddJump");
        world.Click("EditorHead/OpenProject");
        world.Pick("Projects/", "SmallStory/");

        // Once for the first opening and once for picking the same project again.
        Assert.Equal(2, world.Lines.Count(e => e.Message.StartsWith("初始化项目:", StringComparison.Ordinal)));
        Assert.Equal(Path.GetFullPath(world.Project), Path.GetFullPath(AssetUtil.ProjectPath));
        Assert.Equal(3, Maker.editorNodeRenderDataList.Count);
    }
}
