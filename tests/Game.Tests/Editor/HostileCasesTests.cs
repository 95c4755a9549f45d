/*
 * Feeds the editor damaged stories, a failing disk, bad names and paths, and foreign number
 * formats, and checks that it refuses them without harming what is on disk. Most tests open an
 * EditorWorld, often preparing its project copy before the editor boots, then act through the
 * buttons and look at three places: the info panel, the logged errors and the files. Some of them
 * change static state, such as the save hook, the current culture or the default projects folder,
 * and put it back in a finally block.
 */
using System.Globalization;
using Loom.Storage;
using MistyHarbour.Editor;
using MV.Avg;
using Xunit;

namespace MistyHarbour.Tests.Editor;

/// <summary>Story files, saves, names, paths and cultures that try to break the editor or what it writes.</summary>
[Collection(MistyHarbour.Tests.WorldCollection.Name)]
public sealed class HostileCasesTests
{
    /// <summary>
    /// The last row is well-formed JSON that fails for its content: the node list is a number, and
    /// the type it names must not help it to load.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableStories => new()
    {
        { "cut off", "{\"storyNodeDataList\":[{\"id\":\"a\""u8.ToArray() },
        { "not json", "雾港"u8.ToArray() },
        { "binary", [0xFF, 0xFE, 0x00, 0x01, 0x9C] },
        { "a type named in the file", "{\"$type\":\"System.IO.FileInfo, System.IO\",\"storyNodeDataList\":7}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnreadableStories))]
    public void An_unreadable_story_is_shown_and_never_overwritten_by_a_save(string kind, byte[] bytes)
    {
        // The bytes are written before the editor boots, so it meets them on its first load.
        using var world = new EditorWorld(project => File.WriteAllBytes(Path.Combine(project, "story.json"), bytes));

        Assert.Null(world.Maker.storyData);
        Assert.Empty(world.Maker.editorNodeRenderDataList);
        Assert.True(world.Find("InfoPanel").ActiveSelf, kind);
        Assert.True(world.Driver.IsShown("故事文件无法读取"));
        world.Click("InfoPanel/Window/Close");
        world.Click("EditorHead/Save");
        // Adding a node must also do nothing here, since there is no story to add it to.
        world.Click("Nodes/Tools/AddDialogue");

        Assert.Contains("当前未加载storyData!", world.Errors);
        // The damaged file may be all the author has left, so the save must leave each byte for a
        // repair by hand.
        Assert.Equal(bytes, File.ReadAllBytes(world.StoryFile));
    }

    [Fact]
    public void Test_text_never_replaces_a_story_that_could_not_be_read_and_the_author_is_told()
    {
        var bytes = "雾港"u8.ToArray();
        using var world = new EditorWorld(project => File.WriteAllBytes(Path.Combine(project, "story.json"), bytes));
        world.Click("InfoPanel/Window/Close");
        // The test lines themselves are valid, so the refusal can only come from the story that
        // did not load.
        world.Maker.testText = new Loom.Content.TextAsset("lines", "[{\"role\":\"月\",\"text\":\"灯还亮着。\"}]"u8.ToArray());

        world.Maker.Developer.ReadTestJson();
        world.Host.Step();

        Assert.Equal(bytes, File.ReadAllBytes(world.StoryFile));
        Assert.Null(world.Maker.storyData);
        Assert.True(world.Find("InfoPanel").ActiveSelf);
        Assert.True(world.Driver.IsShown("导入测试文本"));
    }

    [Fact]
    public void The_table_import_button_says_in_the_info_panel_that_it_needs_the_engines_editor()
    {
        using var world = new EditorWorld();
        // Goes through the real button and looks at the panel, where an author sees the message
        // without reading the log.
        world.Click("EditorHead/ImportTable");

        Assert.True(world.Find("InfoPanel").ActiveSelf);
        Assert.True(world.Driver.IsShown("非编辑器模式下不可用"));
    }

    [Fact]
    public void A_failing_save_logs_and_leaves_the_old_story_byte_for_byte()
    {
        using var world = new EditorWorld();
        var before = File.ReadAllBytes(world.StoryFile);
        // An unsaved node makes the story in memory differ from the file, so a save that got
        // through would show in the comparison.
        world.Click("Nodes/Tools/AddJump");
        // Throwing from this hook makes the save fail as on a full disk.
        AtomicFile.BeforeReplace = _ => throw new IOException("disk full");
        try
        {
            world.Click("EditorHead/Save");
        }
        finally
        {
            // The hook is static and would break the saves of later tests if it stayed set.
            AtomicFile.BeforeReplace = null;
        }

        Assert.Contains(world.Errors, e => e.StartsWith("保存失败!", StringComparison.Ordinal) && e.Contains("disk full", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(world.StoryFile));
        // The failed save must not leave a half-written file beside the story.
        Assert.Equal(["story.json"], Directory.EnumerateFiles(world.Project).Select(Path.GetFileName));
    }

    /// <summary>
    /// Backslashes and "C:x" are refused on every platform, although some file systems allow them
    /// in names, so a project can move between machines. Spaces, Chinese characters and a dot
    /// inside the name are fine.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData("..", false)]
    [InlineData(".", false)]
    [InlineData("../../x", false)]
    [InlineData("..\\..\\x", false)]
    [InlineData("a/b", false)]
    [InlineData("/etc", false)]
    [InlineData("C:x", false)]
    [InlineData("name\0", false)]
    [InlineData("雾港 第二章", true)]
    [InlineData("Chapter.2", true)]
    public void A_project_name_is_one_plain_folder_under_the_projects_folder(string name, bool accepted)
    {
        var projects = Path.Combine(Path.GetTempPath(), "projects-" + Guid.NewGuid().ToString("N")[..8]);
        // A refusal returns null with a reason to show; an accepted name comes back joined to the
        // projects folder, which does not exist at this point.
        var folder = ProjectNames.Resolve(name, projects, out var reason);

        Assert.Equal(accepted, folder != null);
        if (folder != null)
            Assert.Equal(Path.Combine(projects, name), folder);
        else
            Assert.NotEqual("", reason);
    }

    [Fact]
    public void A_refused_name_keeps_the_popup_open_and_makes_no_folder()
    {
        using var world = new EditorWorld();
        // This is the editor's real default folder and not part of the world's temporary one, so
        // the test has to remove what it creates there.
        var projects = AssetUtil.DefaultProjectFolder;
        var created = Path.Combine(projects, "第二章");
        try
        {
            CreateThroughThePopup(world, projects, created);
        }
        finally
        {
            if (Directory.Exists(created))
                Directory.Delete(created, true);
        }
    }

    /// <summary>
    /// Tries the refused name and then a good one in the same popup, which shows that a refusal
    /// leaves it usable.
    /// </summary>
    private static void CreateThroughThePopup(EditorWorld world, string projects, string created)
    {
        world.Click("EditorHead/CreateProject");
        world.Type("ProjectPopup/Window/Name", "../../escape");
        world.Click("ProjectPopup/Window/Confirm");

        Assert.True(world.Find("ProjectPopup").ActiveSelf);
        Assert.True(world.Driver.IsShown("项目名只能是一个文件夹名: ../../escape"));
        Assert.False(Directory.Exists(Path.GetFullPath(Path.Combine(projects, "../../escape"))));
        // The refused name must not switch the open project either.
        Assert.Equal(world.Project, AssetUtil.ProjectPath);

        world.Type("ProjectPopup/Window/Name", "第二章");
        world.Click("ProjectPopup/Window/Confirm");
        Assert.False(world.Find("ProjectPopup").ActiveSelf);
        // The editor now works on the new project, while world.Project still names the fixture
        // copy.
        Assert.Equal(created, AssetUtil.ProjectPath);
        Assert.True(File.Exists(Path.Combine(created, "story.json")));
    }

    /// <summary>
    /// The rows climb out with either kind of slash or start at the root. The first one names a
    /// picture that exists in Role, so a null there means more than a missing file.
    /// </summary>
    [Theory]
    [InlineData("../Role/keeper.png")]
    [InlineData("../../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("..\\Role\\keeper.png")]
    public void Story_paths_that_leave_their_folder_load_nothing(string path)
    {
        using var world = new EditorWorld(project => File.Copy(Path.Combine(project, "Role", "keeper.png"), Path.Combine(project, "keeper.png")));
        Assert.Null(AssetUtil.LoadBackground(path, null));
        // The added step makes even the absolute path a climbing one and takes the others one
        // level higher.
        Assert.Null(AssetUtil.LoadPortrait("../" + path, null));
    }

    /// <summary>
    /// These texts arrive key by key through the field, where a comma ends up as the decimal point:
    /// "2,5" becomes 2.5 and "-,5" becomes -0.5.
    /// </summary>
    [Theory]
    [InlineData("2,5", 2.5f)]
    [InlineData("2.5", 2.5f)]
    [InlineData("-,5", -0.5f)]
    public void A_countdown_typed_with_a_decimal_comma_is_read_as_its_decimal(string typed, float expected)
    {
        using var world = new EditorWorld();
        // Selecting the first node puts the new option node at index 1, where the assertion reads
        // it.
        world.Driver.Click(world.Maker.editorNodeItemList![0].contentBtn!);
        world.Click("Nodes/Tools/AddOption");
        world.Click("Windows/Option/AddOption");
        var row = world.Maker.optionEditWindow!.itemList![0];
        world.Type(row.countDownInput!, typed);

        Assert.Equal(expected, world.Maker.storyData!.storyNodeDataList[1].optionViewData.optionDataList[0].countDownTime);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), row.countDownInput!.Text);
    }

    /// <summary>
    /// Here the text goes straight to the end-of-edit handler. "0.5" must stay 0.5 under German
    /// settings, where the point groups digits and a culture-bound parse could read 5. Text that is
    /// no invariant number, such as "0,5", "abc" or nothing, keeps the earlier 3.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "0.5", 0.5f)]
    [InlineData("de-DE", "0,5", 3f)]
    [InlineData("fr-FR", "1e1", 10f)]
    [InlineData("fr-FR", "", 3f)]
    [InlineData("en-US", "abc", 3f)]
    public void Countdowns_read_the_same_on_every_machine(string culture, string typed, float expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var world = new EditorWorld();
            world.Driver.Click(world.Maker.editorNodeItemList![0].contentBtn!);
            world.Click("Nodes/Tools/AddOption");
            world.Click("Windows/Option/AddOption");
            var row = world.Maker.optionEditWindow!.itemList![0];
            // Sets the value that an unreadable text has to fall back to.
            world.Type(row.countDownInput!, "3");
            row.OnCountDownInputEndEdit(typed);

            Assert.Equal(expected, world.Maker.storyData!.storyNodeDataList[1].optionViewData.optionDataList[0].countDownTime);
            // The field is rewritten in the invariant format too, so a rejected text does not stay
            // visible.
            Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), row.countDownInput!.Text);
        }
        finally
        {
            // The culture belongs to the thread, which may run other tests afterwards.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_vanished_last_project_opens_the_default_project_instead_of_making_it_again()
    {
        using var world = new EditorWorld();
        // Only a path: the folder is never created, so the remembered project looks deleted.
        var gone = Path.Combine(Path.GetTempPath(), "gone-" + Guid.NewGuid().ToString("N")[..8]);
        Prefs.SetString(AssetUtil.LastOpenProjPathKey, gone);

        Assert.Equal(Path.Combine(AssetUtil.DefaultProjectFolder, AssetUtil.DefaultProjectName), AvgMaker.StartFolder(null));
        // Asking for the start folder must not create the missing one as a side effect.
        Assert.False(Directory.Exists(gone));
        // The counterpart: a remembered folder that still exists is the one opened.
        Prefs.SetString(AssetUtil.LastOpenProjPathKey, world.Project);
        Assert.Equal(world.Project, AvgMaker.StartFolder(null));
    }
}
